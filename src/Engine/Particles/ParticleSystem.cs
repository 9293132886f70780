using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Emits and simulates particles in world space, in scaled time (slow motion slows them). The renderer draws
/// <see cref="particles"/>[0 .. <see cref="particleCount"/>). The particle array is allocated when
/// <see cref="maxParticles"/> is set, never while the system runs.
/// A cycle lasts <see cref="duration"/> seconds: bursts fire at their times within it and the rate emits
/// steadily; a looping system starts the next cycle, a non-looping one stops emitting and lets its particles live out.
/// With <see cref="playOnAwake"/> the system restarts whenever it is enabled; disabling it clears it.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float gravity = 9.81f;

    private Particle[] particleArray = new Particle[256];
    private readonly List<ParticleBurst> burstList = new();
    private int nextBurst;
    // Rate emission counts particles due since the cycle began, so float drift over many frames cannot lose any;
    // the fraction left at a cycle's end carries into the next.
    private int emittedInCycle;
    private float emitCarry;
    private bool emitting;

    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    /// <summary>Colour of particles emitted from now on.</summary>
    public Color startColor = Color.white;
    /// <summary>Multipliers of the start colour at birth and at death, blended over each particle's life (set the end alpha to 0 to fade out).</summary>
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = Color.white;
    /// <summary>Size multiplier reached at the end of a particle's life (1: constant size).</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Fraction of <see cref="gravity"/> pulling particles down.</summary>
    public float gravityModifier;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>The source the particles draw from; unset, the engine's. A look-only effect gets one of its own, so showing it never moves the game's draws.</summary>
    public RandomSource? random;

    public Particle[] particles => particleArray;
    public int particleCount { get; private set; }
    public IReadOnlyList<ParticleBurst> bursts => burstList;

    /// <summary>Time into the current cycle.</summary>
    public float time { get; private set; }

    /// <summary>Emitting, or still showing the particles of a cycle that ended by itself.</summary>
    public bool isPlaying => emitting || playedOut && particleCount > 0;
    public bool isEmitting => emitting;
    /// <summary>Not emitting and no particle alive.</summary>
    public bool isStopped => !emitting && particleCount == 0;

    // A non-looping cycle that ran to its end still counts as playing while its particles live; Stop does not.
    private bool playedOut;

    public int maxParticles
    {
        get => particleArray.Length;
        set
        {
            int size = Math.Max(1, value);
            if (size == particleArray.Length) return;
            var resized = new Particle[size];
            particleCount = Math.Min(particleCount, size);
            Array.Copy(particleArray, resized, particleCount);
            particleArray = resized;
        }
    }

    public void AddBurst(float time, int count)
    {
        int i = burstList.Count;
        while (i > 0 && burstList[i - 1].time > time) i--;
        burstList.Insert(i, new ParticleBurst(time, Math.Max(0, count)));
    }

    public void ClearBursts() => burstList.Clear();

    /// <summary>Starts a new cycle. A system that is already emitting carries on.</summary>
    public void Play()
    {
        if (emitting) return;
        emitting = true;
        playedOut = false;
        time = 0f;
        nextBurst = 0;
        emittedInCycle = 0;
        emitCarry = 0f;
        FireBursts();
    }

    /// <summary>Stops emitting; the live particles live out their lifetime.</summary>
    public void Stop()
    {
        emitting = false;
        playedOut = false;
    }

    public void Clear() => particleCount = 0;

    /// <summary>Emits this many particles now, whether playing or not (capped by <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        var rotation = transform.rotation;
        for (int i = 0; i < count && particleCount < particleArray.Length; i++)
            particleArray[particleCount++] = NewParticle(origin, rotation);
    }

    protected override void OnEnable()
    {
        // The renderer draws the live systems.
        gameObject.engine.Set<ParticleSystem>().Add(this);
        if (playOnAwake)
        {
            Clear();
            Stop();
            Play();
        }
    }

    protected override void OnDisable()
    {
        gameObject.engine.Set<ParticleSystem>().Remove(this);
        Stop();
        Clear();
    }

    protected internal override void Update() => Simulate(gameObject.engine.time.deltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        MoveParticles(dt);
        if (emitting) EmitOverTime(dt);
    }

    private void MoveParticles(float dt)
    {
        var pull = new Vector3(0f, -gravity * gravityModifier * dt, 0f);
        int i = 0;
        while (i < particleCount)
        {
            ref var p = ref particleArray[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particleArray[i] = particleArray[--particleCount];
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.color = Multiply(p.startColor, Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, t));
            p.size = p.startSize * (1f + (endSizeMultiplier - 1f) * t);
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        float cycle = MathF.Max(duration, 0.0001f);
        float remaining = dt;
        // A long frame can cross the end of the cycle (more than once while looping): emit cycle by cycle.
        for (int passes = 0; remaining > 0f && emitting && passes < 16; passes++)
        {
            float left = cycle - time;
            bool cycleEnds = remaining >= left;
            float step = cycleEnds ? left : remaining;
            time = cycleEnds ? cycle : time + step;
            remaining -= step;
            float due = MathF.Max(0f, emissionRate) * time + emitCarry;
            int dueCount = (int)(due + 1e-4f);
            if (dueCount > emittedInCycle)
            {
                Emit(dueCount - emittedInCycle);
                emittedInCycle = dueCount;
            }
            FireBursts();
            if (!cycleEnds) break;
            if (looping)
            {
                time = 0f;
                nextBurst = 0;
                emitCarry = MathF.Max(0f, due - emittedInCycle);
                emittedInCycle = 0;
                FireBursts();
            }
            else
            {
                emitting = false;
                playedOut = true;
            }
        }
    }

    private void FireBursts()
    {
        while (nextBurst < burstList.Count && burstList[nextBurst].time <= time)
            Emit(burstList[nextBurst++].count);
    }

    private Particle NewParticle(Vector3 origin, Quaternion rotation)
    {
        var random = this.random ?? gameObject.engine.random;
        Vector3 offset, direction;
        switch (shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection(random);
                offset = direction * shapeRadius * MathF.Cbrt(random.value);
                break;
            case ParticleShape.Cone:
            {
                float angle = random.Range(0f, MathF.Tau);
                float spread = MathF.Sqrt(random.value);
                var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                float tilt = coneAngle * MathX.Deg2Rad * spread;
                var local = new Vector3(radial.X * MathF.Sin(tilt), radial.Y * MathF.Sin(tilt), MathF.Cos(tilt));
                offset = MathX.Rotate(rotation, radial * shapeRadius * spread);
                direction = MathX.Rotate(rotation, local);
                break;
            }
            default:
                offset = Vector3.Zero;
                direction = RandomDirection(random);
                break;
        }
        float size = startSize.Sample(random);
        var color = startColor;
        return new Particle
        {
            position = origin + offset,
            velocity = direction * startSpeed.Sample(random),
            startSize = size,
            size = size,
            startColor = color,
            color = Multiply(color, colorOverLifetimeStart),
            age = 0f,
            lifetime = MathF.Max(startLifetime.Sample(random), 0.0001f),
        };
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        float z = random.Range(-1f, 1f);
        float angle = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
