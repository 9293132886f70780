using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent), applied over the next physics step.</summary>
    Force,
    /// <summary>A continuous acceleration (mass-independent), applied over the next physics step.</summary>
    Acceleration,
    /// <summary>An instant change of momentum: velocity += impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object (and the colliders below it) a body. A dynamic body is moved by the physics step: gravity,
/// forces, drag, then its velocity into the transform's position. A kinematic body is moved only by its transform
/// (code, parenting) and still produces trigger entries. Bodies do not rotate: orientation stays with the code.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private bool kinematic;
    private Vector3 pendingAcceleration;

    public bool useGravity = true;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public Vector3 velocity;

    public float mass
    {
        get => massValue;
        set => massValue = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
    }

    /// <summary>Becoming kinematic drops the velocity, so a body let go later starts only from the forces it is given.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (value == kinematic) return;
            kinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                pendingAcceleration = Vector3.Zero;
            }
        }
    }

    /// <summary>An impulse: an instant change of momentum. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / massValue; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / massValue; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Semi-implicit Euler, first half: gravity, forces and drag change the velocity.</summary>
    internal void IntegrateVelocity(float dt, Vector3 gravity)
    {
        var acceleration = pendingAcceleration;
        pendingAcceleration = Vector3.Zero;
        if (kinematic) return;
        if (useGravity) acceleration += gravity;
        velocity += acceleration * dt;
        if (drag > 0) velocity *= 1f / (1f + drag * dt);
    }

    /// <summary>Second half: the velocity moves the body (possibly in several sub-steps).</summary>
    internal void Advance(float dt)
    {
        if (!kinematic && velocity != Vector3.Zero) transform.position += velocity * dt;
    }

    protected internal override void OnActivated() => gameObject.engine.physics.bodies.Add(this);

    protected internal override void OnDeactivated() => gameObject.engine.physics.bodies.Remove(this);
}
