/*
 * Loads a miniature scene, reloads it and compares what the static references point at before and
 * after. StartEngine makes a fresh runtime and loads scene 0 through BuildScene, and Reload asks
 * for the same scene again and runs the frames the exchange needs. The last test uses the same
 * start to time a routine's wait under slow motion.
 */
using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>What survives a scene reload: registries refill with the new objects; class-wide values and one survivor stay.</summary>
public class RegistryReloadTests
{
    /// <summary>
    /// Has no behaviour of its own; the wait test needs a component on which to start its routine.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }

    /// <summary>A miniature of the game's scene: the registry with its controllers and an object that outlives loads.</summary>
    private static void BuildScene()
    {
        var registry = new SceneObject("Controller");
        var c = registry.AddComponent<Controller>();
        c.playerController = new SceneObject("Player").AddComponent<PlayerController>();
        c.levelController = new SceneObject("Level").AddComponent<LevelController>();
        // Each load runs this again and makes another Services object, so a reload briefly has two
        // with DontDestroy, and the newcomer has to go.
        var services = new SceneObject("Services");
        services.AddComponent<DontDestroy>();
        services.AddComponent<Probe>();
    }

    private static Runtime StartEngine()
    {
        var engine = Runtime.FreshStart();
        Scenes.Register(0, BuildScene);
        Scenes.LoadImmediately(0);
        engine.Frame(1 / 60f);
        return engine;
    }

    private static void Reload(Runtime engine)
    {
        Scenes.Load(0);
        engine.Frame(1 / 60f); // the load runs at the end of this frame
        engine.Frame(1 / 60f); // the twin's destruction is torn down at the end of the next
    }

    [Fact]
    public void AfterReloadRegistryPointsAtTheNewObjects_AndFlagsSurvive()
    {
        var engine = StartEngine();
        var first = Controller.self!;
        var firstPlayer = first.playerController;
        // Set before the reload, so a load that reset class-wide values would fail the last check.
        GlobalData.isReviveTaken = true;

        Reload(engine);

        // The variable still refers to the old C# object, so a null check would say nothing;
        // Exists tells whether the engine still has it.
        Assert.False(first.Exists());
        Assert.NotNull(Controller.self);
        Assert.NotSame(first, Controller.self);
        Assert.True(Controller.self!.playerController.Exists());
        Assert.NotSame(firstPlayer, Controller.self.playerController);
        Assert.True(GlobalData.isReviveTaken);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void ExactlyOneSurvivorAfterReloads(int reloads)
    {
        var engine = StartEngine();
        var survivor = DontDestroy.Instance!;
        for (int i = 0; i < reloads; i++) Reload(engine);

        Assert.Same(survivor, DontDestroy.Instance);
        Assert.True(survivor.Exists());
        // Instance alone would not reveal a twin left in the scene, so the living roots are
        // counted as well.
        int alive = engine.Roots.Count(r => r.IsAlive && r.GetComponent<DontDestroy>() != null);
        Assert.Equal(1, alive);
    }

    [Fact]
    public void SharedWaitAtSlowMotionScaleLastsClearlyMoreThanASecond()
    {
        var engine = StartEngine();
        var host = new SceneObject("host").AddComponent<Probe>();
        engine.Frame(1 / 60f);
        double? resumedAfter = null;
        double start = 0;
        IEnumerator WaitOne()
        {
            start = GameTime.realtimeAsDouble;
            yield return new WaitSeconds(1f);
            resumedAfter = GameTime.realtimeAsDouble - start;
        }
        // At this pace a frame of 1/60 s counts as 1/1200 s, so one scaled second takes about 20 s
        // of frames. The loop allows 30 s, and the check asks for more than 10.
        GameTime.pace = 0.05f;
        host.StartRoutine(WaitOne());
        for (int i = 0; i < 60 * 30 && resumedAfter == null; i++) engine.Frame(1 / 60f);
        Assert.NotNull(resumedAfter);
        Assert.True(resumedAfter > 10, $"resumed after {resumedAfter} s of real time");
    }
}
