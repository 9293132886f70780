using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A directional light (the sun): it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    /// <summary>The light the renderer uses: the first live one, or null.</summary>
    public static Light? sun
    {
        get
        {
            var set = Runtime.Current?.Set<Light>();
            return set != null && set.Count > 0 ? set[0] : null;
        }
    }

    protected internal override void OnActivated() => gameObject.engine.Set<Light>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<Light>().Remove(this);
}
