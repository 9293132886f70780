using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;
using Xunit.Abstractions;

namespace TetherGlide.Game.Tests;

/// <summary>A run in progress allocates nothing: no garbage builds up during play, so no collection interrupts it.</summary>
// Counts this thread's allocations: another test's collections would pause it.
[Collection(ProcessWide.Name)]
public class SteadyPlayAllocationTests(ITestOutputHelper output)
{
    /// <summary>Also under a human-like player, whose noticing and hand run every frame of the attract mode.</summary>
    [Theory]
    [InlineData("expert")]
    [InlineData("steady")]
    public void FramesOfARunInProgressAllocateNothing_WithTheBossAndWithout(string skill)
    {
        using var host = new GameplayHost(seed: 3);
        var pilot = new Autopilot.Autopilot(host.engine, Autopilot.Skill.Named(skill)!.Value, 3);
        // The first two runs warm up what runs once per process; then a boss level and a plain level count. The
        // warm-up has no boss, so what the first boss fight of a session makes on first use is counted too.
        int[] levels = [0, 2, 5, 1];
        long bytes = 0;
        int counted = 0, saves = 0, paused = 0;
        bool bossAttacked = false;
        for (int run = 0; run < levels.Length; run++)
        {
            Settings.SetInt(LevelController.LEVEL_KEY, levels[run]);
            int frames = 0;
            while (GlobalData.isGameOver && frames++ < 3600) Frame(pilot, host);
            while (!GlobalData.isInGamePlay && frames++ < 3600) Frame(pilot, host);
            while (GlobalData.isInGamePlay && frames++ < 36000)
            {
                var page = UI.Instance?.currentActivePage;
                bool unsaved = Settings.hasUnsavedChanges;
                var meter = AllocationMeter.Start();
                Frame(pilot, host);
                bool measured = meter.TryRead(out long allocated);
                // Left out: the frame that swaps the menu for the HUD builds a page, and a debounced settings
                // save opens a file; both are loads rather than play. The frame that ends the run is not play.
                if (run < 2 || !GlobalData.isInGamePlay || UI.Instance?.currentActivePage != page) continue;
                if (unsaved && !Settings.hasUnsavedChanges) { saves++; continue; }
                // A background collection's pause inflates the thread's count by kilobytes: not a measurement.
                if (!measured) { paused++; continue; }
                bytes += allocated;
                counted++;
                bossAttacked |= GameplayHost.Controllers.bossController.missileObj.Exists();
                if (allocated > 0) output.WriteLine($"level {levels[run]}, frame {GameTime.frameCount}: {allocated} bytes");
            }
            Assert.True(GlobalData.isGameOver, $"run {run} did not end");
        }
        output.WriteLine($"{counted} frames counted, {saves} save frames and {paused} paused by a collection left out");
        Assert.True(counted > 1000, $"only {counted} frames of play");
        Assert.True(paused <= counted / 100, $"{paused} frames paused by a collection, of {counted}");
        Assert.True(bossAttacked, "the boss never fired in the measured runs");
        Assert.Equal(0, bytes);
    }

    private static void Frame(Autopilot.Autopilot pilot, GameplayHost host)
    {
        pilot.Tick();
        host.Step();
    }
}
