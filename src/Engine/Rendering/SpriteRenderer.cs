using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A sprite on a flat quad in the world: in its object's x-y plane, facing -z, unlit and blended.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>World size of the quad before the transform's scale.</summary>
    public Vector2 size = Vector2.One;

    protected internal override void OnActivated() => gameObject.engine.Set<SpriteRenderer>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<SpriteRenderer>().Remove(this);
}
