using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// A shape that takes part in physics. It belongs to the nearest live <see cref="Rigidbody"/> on its object or an
/// ancestor; without one it is static (it may still be moved by code). Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report entries but never push anything.</summary>
    public bool isTrigger;

    internal Shape shape;
    /// <summary>Renewed on every activation, so a collider that was disabled or hidden starts its overlaps afresh.</summary>
    internal int pairId;
    /// <summary>The owning body, resolved at the start of each physics step.</summary>
    internal Rigidbody? body;

    private Matrix4x4 shapeSource;
    private bool shapeStale = true;

    public int layer => gameObject.layer;

    /// <summary>The nearest enabled rigid body on this object or an ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var found = t.gameObject.GetComponent<Rigidbody>();
                if (found != null && found.isActiveAndEnabled) return found;
            }
            return null;
        }
    }

    /// <summary>The axis-aligned box around the collider in world space, as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(shape.boundsMin, shape.boundsMax);
        }
    }

    /// <summary>Brings <see cref="shape"/> up to date; most colliders stand still, so an unchanged pose costs one compare.</summary>
    internal void RefreshShape()
    {
        var toWorld = transform.localToWorldMatrix;
        if (!shapeStale && toWorld == shapeSource) return;
        shapeSource = toWorld;
        shapeStale = false;
        shape = WorldShape(toWorld, transform.rotation, transform.lossyScale);
    }

    /// <summary>Call when a shape parameter changes.</summary>
    private protected void Invalidate() => shapeStale = true;

    private protected abstract Shape WorldShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale);

    protected internal override void OnActivated()
    {
        var physics = gameObject.engine.physics;
        pairId = physics.NextPairId();
        physics.colliders.Add(this);
    }

    protected internal override void OnDeactivated() => gameObject.engine.physics.colliders.Remove(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
