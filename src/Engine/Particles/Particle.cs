using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>One live particle, in world space. <see cref="color"/> and <see cref="size"/> are the current, drawn values.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Color color;
    public float age;
    public float lifetime;
    /// <summary>Colour and size given at emission; the over-lifetime factors scale them.</summary>
    public Color startColor;
    public float startSize;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float normalizedAge => lifetime > 0f ? MathX.Clamp01(age / lifetime) : 1f;
}

/// <summary>A value drawn uniformly from [min, max] for each particle; a plain float converts to a constant.</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public readonly float Sample() => Sample(Runtime.Running.random);

    internal readonly float Sample(RandomSource random) => min == max ? min : random.Range(min, max);
}

/// <summary>A number of particles emitted at once, at a time within the system's cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>Where particles are born and where they head. Cone opens around the emitter's forward (+z) axis.</summary>
public enum ParticleShape
{
    Point,
    Sphere,
    Cone,
}
