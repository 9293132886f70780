namespace TetherGlide.Engine;

/// <summary>
/// Text standing in the world, in its object's x-y plane facing -z, unlit. <see cref="size"/> is the
/// height of one line in world units; <see cref="anchor"/> says which point of the text block sits on the
/// object's position. Lines break at '\n'.
/// </summary>
public sealed class TextMesh : Component
{
    public enum Anchor
    {
        UpperLeft, UpperCenter, UpperRight,
        MiddleLeft, MiddleCenter, MiddleRight,
        LowerLeft, LowerCenter, LowerRight,
    }

    public string text = "";
    public Color color = Color.white;
    public float size = 1f;
    public Anchor anchor = Anchor.MiddleCenter;

    /// <summary>Horizontal place of the anchor across the block: 0 left, 0.5 centre, 1 right.</summary>
    public float anchorX => (int)anchor % 3 * 0.5f;

    /// <summary>Vertical place of the anchor up the block: 0 bottom, 0.5 middle, 1 top.</summary>
    public float anchorY => 1f - (int)anchor / 3 * 0.5f;

    protected internal override void OnActivated() => gameObject.engine.Set<TextMesh>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<TextMesh>().Remove(this);
}
