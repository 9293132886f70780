/*
 * Checks emission, lifetime, motion and the play states of particle systems. Build configures a
 * system inside a prefab factory and instantiates it, and the system starts by itself with those
 * settings, so a burst at time 0 has fired before the first frame. Tests then advance it with Run,
 * in frames of 0.1 s unless told otherwise, or with Simulate directly. Live particles sit at the
 * front of the particles array, which is why the tests read its first particleCount entries.
 */
using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class ParticleTests
{
    private static (Runtime engine, ParticleSystem ps) Build(Action<ParticleSystem> configure)
    {
        var engine = new Runtime();
        // A fixed seed makes the random values repeat from run to run. It has to come before
        // Instantiate, which already emits the bursts at time 0.
        Rand.Seed(3);
        var prefab = new Prefab("Burst", () =>
        {
            var obj = new SceneObject("tmp");
            configure(obj.AddComponent<ParticleSystem>());
            return obj;
        });
        var ps = prefab.Instantiate().GetComponent<ParticleSystem>()!;
        return (engine, ps);
    }

    /// <summary>
    /// With no rate and no looping, the burst is the sole source of particles, so counts are exact.
    /// </summary>
    private static void OneShotBurst(ParticleSystem ps, int count, float lifetime)
    {
        ps.looping = false;
        ps.duration = 1f;
        ps.emissionRate = 0f;
        ps.startLifetime = lifetime;
        ps.AddBurst(0f, count);
    }

    private static void Run(Runtime engine, int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) engine.Frame(dt);
    }

    [Fact]
    public void ABurstEmitsItsCount_AndTheParticlesDieAfterTheirLifetime()
    {
        var (engine, ps) = Build(p => OneShotBurst(p, 30, 0.5f));
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        Run(engine, 4);
        Assert.Equal(30, ps.particleCount);
        Assert.All(ps.particles[..30], p => Assert.Equal(0.4f, p.age, 4));
        // The fifth frame brings the age to 0.5 s, equal to the lifetime, and that is enough to
        // die.
        Run(engine, 1);
        Assert.Equal(0, ps.particleCount);
        // These frames take the clock to 1.1 s, past the 1 s duration; a system counts as stopped
        // when emission is over and no particle is left.
        Run(engine, 6);
        Assert.True(ps.isStopped);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void BurstsFireAtTheirTimeOncePerCycle_EvenOnALongFrame()
    {
        var (engine, ps) = Build(p =>
        {
            p.looping = true;
            p.duration = 0.5f;
            p.emissionRate = 0f;
            p.startLifetime = 10f;
            // Added out of time order on purpose of the check: the burst at 0 must still fire
            // first. The 10 s lifetime keeps deaths out of the counts.
            p.AddBurst(0.25f, 4);
            p.AddBurst(0f, 1);
        });
        Assert.Equal(1, ps.particleCount);
        Run(engine, 2);
        Assert.Equal(1, ps.particleCount);
        // Time goes from 0.2 to 0.3 s and passes 0.25, so the burst fires although no frame lands
        // on its exact time.
        Run(engine, 1);
        Assert.Equal(5, ps.particleCount);
        Run(engine, 2); // 0.5 s: the second cycle's first burst
        Assert.Equal(6, ps.particleCount);
        // The step adds 4 + 1 + 4 + 1 = 10 particles to the 6 already there.
        ps.Simulate(1f); // one long step over two more cycles: 0.75, 1.0, 1.25 and 1.5 s
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void RateEmitsSteadily_UpToMaxParticles()
    {
        var (engine, ps) = Build(p =>
        {
            p.emissionRate = 20f;
            p.startLifetime = 100f;
            p.maxParticles = 50;
        });
        Run(engine, 10);
        // 20 per second for 1 s gives 20; 19 is allowed because summed frame times may fall just
        // short of the last one.
        Assert.InRange(ps.particleCount, 19, 20);
        // By 4 s the rate alone would have made 80, so the count rests at the limit of 50.
        Run(engine, 30);
        Assert.Equal(50, ps.particleCount);
    }

    /// <summary>
    /// Expected is rate * total time: in the first row 3 * 2 s = 6. Dropping the half particle at
    /// the end of each 0.5 s cycle would leave 4.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 20, 6)]   // 1.5 particles per cycle: the half carries over
    [InlineData(10f, 0.3f, 30, 30)]
    [InlineData(60f, 1f, 10, 60)]
    public void RateEmissionLosesNothingAcrossFramesAndCycles(float rate, float duration, int frames, int expected)
    {
        var (engine, ps) = Build(p =>
        {
            p.emissionRate = rate;
            p.duration = duration;
            p.startLifetime = 100f;
            p.maxParticles = 1000;
        });
        Run(engine, frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void StopLetsLiveParticlesLiveOut_ThenIsStopped()
    {
        var (engine, ps) = Build(p =>
        {
            p.emissionRate = 50f;
            p.startLifetime = 0.3f;
        });
        Run(engine, 5);
        Assert.True(ps.particleCount > 0);
        ps.Stop();
        // Between Stop and the death of the last particle both flags are false: it emits no more
        // but is not finished.
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped);
        int alive = ps.particleCount;
        Run(engine, 1);
        Assert.InRange(ps.particleCount, 1, alive); // nothing new, the old ones still fly
        Run(engine, 3);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Assert.True(ps.isPlaying);
        Assert.False(ps.isStopped);
    }

    [Fact]
    public void ANonLoopingSystemStopsEmittingAtTheEndOfItsDuration_AndClearEmptiesIt()
    {
        var (engine, ps) = Build(p =>
        {
            p.looping = false;
            p.duration = 0.5f;
            p.emissionRate = 10f;
            p.startLifetime = 2f;
        });
        Run(engine, 10);
        // Emission ends at 0.5 s, so 10 per second yields 5, and the 2 s lifetime keeps them alive
        // at 1 s. Clearing them removes the last thing that keeps the system playing.
        Assert.Equal(5, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // its particles still live
        ps.Clear();
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StartColorAppliesToParticlesEmittedAfterwards_AndColourFadesOverLifetime()
    {
        var (engine, ps) = Build(p =>
        {
            OneShotBurst(p, 3, 1f);
            p.startColor = Color.red;
            p.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        });
        // The three burst particles exist already and stay red; the two emitted next are blue.
        ps.startColor = Color.blue;
        ps.Emit(2);
        Run(engine, 5);
        var colors = ps.particles[..5].Select(p => p.color).ToArray();
        Assert.Equal(3, colors.Count(c => c.r == 1f && c.b == 0f));
        Assert.Equal(2, colors.Count(c => c.b == 1f && c.r == 0f));
        // At half of the 1 s lifetime the alpha is halfway from 1 to 0. The end colour tints the
        // start colour rather than replacing it, so red and blue stay pure.
        Assert.All(colors, c => Assert.Equal(0.5f, c.a, 4));
    }

    [Fact]
    public void GravityPullsParticlesDown_InWorldSpace()
    {
        var (engine, ps) = Build(p =>
        {
            OneShotBurst(p, 10, 5f);
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
            p.shape = ParticleShape.Point;
        });
        var obj = ps.gameObject;
        Run(engine, 10);
        obj.transform.position = new Vector3(100, 0, 0); // the emitter moves, the particles do not follow
        Assert.All(ps.particles[..10], p =>
        {
            Assert.Equal(0f, p.position.X, 4);
            // One second of gravity gives about -9.81 units per second, and a fall of roughly half
            // that distance.
            Assert.InRange(p.velocity.Y, -9.82f, -9.80f);
            Assert.True(p.position.Y < -4f);
        });
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Point)]
    public void ShapesEmitWithinTheirRadius_AtTheirStartSpeedRange(ParticleShape shape)
    {
        var (_, ps) = Build(p =>
        {
            OneShotBurst(p, 200, 1f);
            p.shape = shape;
            p.shapeRadius = 2f;
            p.coneAngle = 30f;
            p.startSpeed = new FloatRange(3f, 6f);
            p.startSize = new FloatRange(0.1f, 0.3f);
        });
        Assert.Equal(200, ps.particleCount);
        foreach (var p in ps.particles[..200])
        {
            // The small excess in these bounds absorbs float rounding at the edges of the ranges.
            Assert.True(p.position.Length() <= 2.0001f);
            Assert.InRange(p.velocity.Length(), 2.999f, 6.001f);
            Assert.InRange(p.size, 0.1f, 0.3f);
            if (shape == ParticleShape.Cone)
                Assert.True(MathX.Angle(p.velocity, Vector3.UnitZ) <= 30.01f);
            if (shape == ParticleShape.Point)
                Assert.Equal(Vector3.Zero, p.position);
        }
    }

    [Fact]
    public void ReactivatingAPlayOnAwakeSystemRestartsIt()
    {
        var (engine, ps) = Build(p =>
        {
            OneShotBurst(p, 5, 0.2f);
            p.duration = 0.3f;
        });
        Run(engine, 5);
        Assert.True(ps.isStopped);
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        // The burst fires inside SetActive, before any frame has run.
        Assert.Equal(5, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        var (engine, ps) = Build(p =>
        {
            p.emissionRate = 200f;
            p.startLifetime = 0.5f;
            p.AddBurst(0.2f, 20);
            p.duration = 1f;
        });
        // Two seconds of warm-up pass through emission, bursts and deaths first, so one-time
        // allocations fall outside the measurement.
        Run(engine, 20);
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
