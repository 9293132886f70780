/*
 * Checks when gameplay effects switch their own objects off. Each test starts a fresh engine,
 * builds a small scene and steps frames of 1/60 s, so frame counts stand for times. The effect's
 * active flag is the main result: it has to stay set while something still shows and clear soon
 * after.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>The effects that switch themselves off, on a small fixture of real particle systems.</summary>
public class GameplayEffectsTests
{
    /// <summary>
    /// Five particles at time 0 and no further emission, without looping, so the system ends about
    /// when life has passed. It does not play on awake; the effect that holds it has to start it.
    /// </summary>
    private static ParticleSystem Burst(SceneObject parent, string name, float life)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.1f;
        ps.emissionRate = 0f;
        ps.AddBurst(0f, 5);
        ps.startLifetime = life;
        ps.playOnAwake = false;
        return ps;
    }

    private static void Step(Runtime engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }

    [Fact]
    public void ACelebrationNeverRunsMoreBurstsThanItHasSystems_AndStopsOnlyWhenTheLastEnds()
    {
        var engine = Runtime.FreshStart();
        CelebrationParticleSystem celebration;
        using (engine.Building())
        {
            var root = new SceneObject("Celebration");
            celebration = root.AddComponent<CelebrationParticleSystem>();
            celebration.particleSystems = [Burst(root, "A", 2.5f), Burst(root, "B", 2.5f), Burst(root, "C", 2.5f)];
            foreach (var ps in celebration.particleSystems) ps.gameObject.SetActive(false);
            celebration.maxWaitForNextParticle = 0.5f;
        }
        int most = 0;
        // 300 frames are 5 s. Starts at most 0.5 s apart, with bursts living 2.5 s, would overlap
        // well beyond three, so the limit set by the number of systems is reached.
        for (int i = 0; i < 300; i++)
        {
            Step(engine, 1);
            most = Math.Max(most, celebration.particleSystems.Count(p => p.gameObject.activeSelf));
        }
        Assert.Equal(3, most);
        celebration.Disable();
        int running = celebration.particleSystems.Count(p => p.gameObject.activeSelf);
        Assert.True(running > 0);
        Step(engine, 30);
        Assert.True(celebration.gameObject.activeSelf, "still showing its last bursts");
        // Together with the 30 frames before, this is 3.8 s, longer than a burst's 2.5 s.
        Step(engine, 200);
        Assert.False(celebration.gameObject.activeSelf);
    }

    [Fact]
    public void ACoinEffectLivesTwoSeconds_AndShownAgainStartsOver()
    {
        var engine = Runtime.FreshStart();
        var effect = new SceneObject("Coin").AddComponent<CoinEffectView>();
        Step(engine, 90);
        effect.gameObject.SetActive(false);
        effect.gameObject.SetActive(true);
        // 1.5 s ran before the restart. These 100 frames make 3.2 s in all but only 1.7 s since
        // it, so the effect is still on; 25 more reach 2.1 s and it is off.
        Step(engine, 100);
        Assert.True(effect.gameObject.activeSelf);
        Step(engine, 25);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void AMultiSystemEffectSwitchesOffOnlyWhenEverySystemHasStopped()
    {
        var engine = Runtime.FreshStart();
        ParticleEffects effects;
        using (engine.Building())
        {
            var root = new SceneObject("Finish");
            effects = root.AddComponent<ParticleEffects>();
            effects.ps = [Burst(root, "Short", 0.3f), Burst(root, "Long", 1.5f)];
        }
        // 40 frames, 0.67 s, outlast the 0.3 s system but not the 1.5 s one; with the 70 below,
        // 1.83 s outlast both.
        Step(engine, 40);
        Assert.True(effects.ps[0].isStopped);
        Assert.True(effects.gameObject.activeSelf);
        Step(engine, 70);
        Assert.False(effects.gameObject.activeSelf);
    }
}
