using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A solid contact as seen from one side, delivered once when the contact begins.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider { get; private set; } = null!;
    /// <summary>Where the two met, in world space.</summary>
    public Vector3 point { get; private set; }
    /// <summary>Unit direction from the other collider towards this side.</summary>
    public Vector3 normal { get; private set; }
    /// <summary>This side's velocity minus the other side's, at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>The world reuses one instance per side so contacts allocate nothing: valid during the callback only.</summary>
    internal Collision Set(Collider other, Vector3 contactPoint, Vector3 contactNormal, Vector3 velocity)
    {
        collider = other;
        point = contactPoint;
        normal = contactNormal;
        relativeVelocity = velocity;
        return this;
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
