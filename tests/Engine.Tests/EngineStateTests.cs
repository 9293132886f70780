/*
 * Checks that engine-wide values, though reached through static names, belong to the runtime that
 * is current in the running flow of work. Creating a runtime makes it current for that flow.
 * ChangeEverything alters the values of the current engine, and the tests then look from a newer
 * engine, from a parallel flow, from inside a frame and from a flow with no engine.
 */
namespace TetherGlide.Engine.Tests;

/// <summary>Every engine-wide value belongs to one engine: a new engine starts fresh, and engines in two flows never meet.</summary>
public sealed class EngineStateTests
{
    /// <summary>Changes every engine-wide value the class-wide names reach.</summary>
    private static void ChangeEverything(int n)
    {
        GameTime.pace = 0.5f;
        GameTime.Hold("pause");
        GameTime.fixedDeltaTime = 0.01f;
        GameTime.targetFrameRate = 30;
        Input.SetButton(0, true);
        Input.SetPointerPosition(new(10, 20));
        Input.multiTouchEnabled = false;
        Screen.width = 100 + n;
        Settings.SetInt("n", n);
        Log.Info($"engine {n}");
        Application.Quit();
        Application.SetFocused(false);
        RenderSettings.fog = true;
        AudioListener.volume = 0.25f;
        AudioListener.mute = true;
        FontMetrics.lineSpacing = 2f;
        Rand.Seed(1000 + n);
        Scenes.Register(7, () => { });
        Directory.Delete(DataFolder.UseTemporary()); // the folder stays chosen
        Resources.Register("thing", new Prefab("thing", () => new SceneObject("thing")));
        // This frame puts the changes through a real step and raises the frame count to 1, which
        // the frame counts expected below include.
        Runtime.Current!.Frame(0.05f);
    }

    [Fact]
    public void ANewEngineStartsWithEveryValueFresh()
    {
        _ = new Runtime();
        ChangeEverything(1);
        // The same torus is requested again from the second engine. Getting another object shows
        // that cached meshes are not carried over.
        var torus = Mesh.Torus(3f, 0.5f);

        var engine = new Runtime();

        Assert.Same(engine, Runtime.Current);
        Assert.Equal((0, 0.0, 0.0, 1f, 1f, false, GameTime.defaultFixedDeltaTime, 60),
            (GameTime.frameCount, GameTime.timeAsDouble, GameTime.realtimeAsDouble, GameTime.pace, GameTime.timeScale,
                GameTime.isHeld, GameTime.fixedDeltaTime, GameTime.targetFrameRate));
        // Input is read after a frame, so a button or pointer position left pending from the
        // earlier engine would have had its chance to appear.
        engine.Frame(0.05f);
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(System.Numerics.Vector2.Zero, Input.mousePosition);
        Assert.True(Input.multiTouchEnabled);
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        Assert.Equal(0, Settings.GetInt("n"));
        Assert.Null(Settings.path);
        Assert.DoesNotContain("engine 1", Log.Lines);
        Assert.False(Application.isQuitRequested);
        Assert.True(Application.isFocused);
        Assert.False(RenderSettings.fog);
        Assert.Equal((1f, false), (AudioListener.volume, AudioListener.mute));
        Assert.Equal(FontMetrics.DefaultLineSpacing, FontMetrics.lineSpacing);
        // Comparing with the first number of a Random built from the same seed works only while
        // nothing has drawn from Rand in this engine, so no draw may be added above.
        Assert.Equal(new Random(Rand.ProcessStartSeed).Next(0, 1_000_000), Rand.Range(0, 1_000_000));
        Assert.False(Scenes.Has(7));
        Assert.Equal(DataFolder.Default(), DataFolder.path);
        Assert.Null(Resources.Load("thing"));
        Assert.NotSame(torus, Mesh.Torus(3f, 0.5f));
    }

    [Fact]
    public async Task EnginesInTwoFlowsEachSeeOnlyTheirOwn()
    {
        // Holds both flows until each has changed its values, so shared storage would show the
        // other's numbers. The ten-second limit turns a flow that failed early into a failed
        // assertion, not an endless wait.
        using var bothChanged = new Barrier(2);
        (int frames, int width, int stored, bool logged, bool otherLogged) Run(int n)
        {
            _ = new Runtime();
            ChangeEverything(n);
            // Both engines exist and have been changed before either reads back.
            Assert.True(bothChanged.SignalAndWait(TimeSpan.FromSeconds(10)));
            for (int i = 0; i < n; i++) Runtime.Current!.Frame(0.05f);
            // 3 - n names the other flow: 2 for flow 1, and 1 for flow 2.
            return (GameTime.frameCount, Screen.width, Settings.GetInt("n"), Log.Contains($"engine {n}"), Log.Contains($"engine {3 - n}"));
        }

        var results = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2)));

        // Frames are one from ChangeEverything plus n from the loop, so 2 and 3; the width is 100
        // + n.
        Assert.Equal((2, 101, 1, true, false), results[0]);
        Assert.Equal((3, 102, 2, true, false), results[1]);
    }

    [Fact]
    public void WhatAFrameCalls_ReachesTheEngineRunningIt_EvenWhenAnotherIsCurrent()
    {
        var running = new Runtime();
        int seenFrame = -1;
        running.Render = () => seenFrame = GameTime.frameCount;
        for (int i = 0; i < 3; i++) running.Frame(0.05f);
        var other = new Runtime();

        // The other engine is current when this frame starts. The callback must still read the
        // running engine's count, 3 + 1 = 4, and afterwards the other engine must be current again
        // with its own count still at 0.
        running.Frame(0.05f);

        Assert.Equal(4, seenFrame);
        Assert.Same(other, Runtime.Current);
        Assert.Equal(0, GameTime.frameCount);
    }

    [Fact]
    public async Task WithNoEngineInTheFlow_LoggingGoesToStandardErrorOnly_AndOtherValuesSaySoClearly()
    {
        var engine = new Runtime();
        Task logging, reading;
        // Task.Run normally passes the current engine on to its task. Suppressing the flow while
        // both tasks are started leaves them without one, and the block ends before the first
        // await because the suppression must be undone on the thread that began it.
        using (ExecutionContext.SuppressFlow())
        {
            logging = Task.Run(() =>
            {
                Assert.Null(Runtime.Current);
                Log.Warn("from a thread of no engine");
                Assert.Empty(Log.Lines);
            });
            reading = Task.Run(() => Settings.GetInt("k"));
        }
        // Awaiting brings any assertion that failed inside the task into this test.
        await logging;
        Assert.DoesNotContain("from a thread of no engine", engine.log.Lines);
        // Unlike logging, a setting has nowhere to go without an engine, so reading it throws, and
        // the exception surfaces when the task is awaited.
        await Assert.ThrowsAsync<InvalidOperationException>(() => reading);
    }
}
