using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A solid contact as seen from one side, delivered once when the contact begins.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider { get; }
    /// <summary>Where the two met, in world space.</summary>
    public Vector3 point { get; }
    /// <summary>Unit direction from the other collider towards this side.</summary>
    public Vector3 normal { get; }
    /// <summary>This side's velocity minus the other side's, at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; }

    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
