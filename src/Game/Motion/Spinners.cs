using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>Spins its object about its own x axis.</summary>
public sealed class XRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    protected override void Update() => transform.Rotate(new Vector3(rotationSpeed * GameTime.deltaTime, 0, 0));
}

/// <summary>Spins its object about its own y axis.</summary>
public sealed class YRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    protected override void Update() => transform.Rotate(new Vector3(0, rotationSpeed * GameTime.deltaTime, 0));
}

/// <summary>Spins its object about its own z axis; only look turns this way, so it holds still under reduced motion.</summary>
public sealed class ZRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    protected override void Update()
    {
        if (ReducedMotion.On) return;
        transform.Rotate(new Vector3(0, 0, rotationSpeed * GameTime.deltaTime));
    }
}

/// <summary>Spins its object about its own z axis (the same turn as <see cref="ZRotation"/>).</summary>
public sealed class SimpleRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, rotationSpeed * GameTime.deltaTime));
}
