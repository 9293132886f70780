using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. <see cref="Component.enabled"/> is visibility.
/// <see cref="material"/> hands out this renderer's own instance (copied from the shared one the first time),
/// so fading one renderer leaves every other user of the shared material alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? materialValue;
    private bool ownsMaterial;

    public Mesh? mesh;

    /// <summary>The material as assigned, possibly shared with other renderers; null draws plain white.</summary>
    public Material? sharedMaterial
    {
        get => materialValue;
        set { materialValue = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material; the first read copies the shared one.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || materialValue == null)
            {
                materialValue = materialValue != null ? new Material(materialValue) : new Material("Default");
                ownsMaterial = true;
            }
            return materialValue;
        }
        set { materialValue = value; ownsMaterial = true; }
    }

    /// <summary>The mesh's bounds in world space (an axis-aligned box around the transformed local bounds).</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var centre = Vector3.Transform(local.center, m);
            var e = local.extents;
            var reach = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(centre, reach * 2);
        }
    }

    protected internal override void OnActivated() => gameObject.engine.Set<MeshRenderer>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<MeshRenderer>().Remove(this);
}
