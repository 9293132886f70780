using TetherGlide.Engine;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Gameplay;
using Xunit.Abstractions;

namespace TetherGlide.Game.Tests;

/// <summary>The autopilot plays whole levels through the pointer: how often it finishes, and what 200 runs leave behind.</summary>
public class AutopilotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 0.9)]
    [InlineData(1, 0.9)]
    [InlineData(2, 0.9)]
    [InlineData(5, 0.6)]
    [InlineData(6, 0.6)]
    [InlineData(7, 0.6)]
    public void TheAutopilotFinishesTheLevelOverTwentySeeds(int level, double rate)
    {
        int completed = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var host = new GameplayHost(seed, level);
            var result = AutoplayRun.Play(host.engine, new Autopilot.Autopilot(host.engine), 300);
            Assert.False(result.timedOut, $"seed {seed} got stuck");
            Assert.Equal(level, result.level);
            if (result.completed) completed++;
        }
        output.WriteLine($"level {level}: {completed}/20 completed");
        Assert.True(completed >= rate * 20, $"level {level}: {completed}/20 completed");
    }

    /// <summary>A run cut off by the time cap (or by a quit) is neither completed nor "failed"; only the cap is a timeout.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ARunCutOffByTheCapIsATimeout_AndOneCutOffByAQuitIsNot(bool quit, bool timedOut)
    {
        using var host = new GameplayHost(seed: 2, level: LevelController.MaximumLevelIndex);
        var pilot = new Autopilot.Autopilot(host.engine);
        if (quit) Application.Quit();
        var result = AutoplayRun.Play(host.engine, pilot, maximumSeconds: 8);
        Assert.False(result.completed);
        Assert.Equal(timedOut, result.timedOut);
        Assert.False(TetherGlide.Game.Core.GlobalData.isGameOver);
    }

    /// <summary>A human-like pilot's reactions, tremor and timing come from its seed alone: the same seed plays the same run again, another one plays its own.</summary>
    [Theory]
    [InlineData("steady")]
    [InlineData("casual")]
    [InlineData("still")]
    public void AHumanLikePilotReplaysItsSeedExactly(string skillName)
    {
        var skill = Autopilot.Skill.Named(skillName)!.Value;
        RunResult Run(int pilotSeed)
        {
            using var host = new GameplayHost(seed: 3, level: 5);
            return AutoplayRun.Play(host.engine, new Autopilot.Autopilot(host.engine, skill, pilotSeed), 300);
        }
        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void TwoHundredRunsInOneProcessAcrossReloadsLogNoFailureAndKeepMemoryFlat()
    {
        using var host = new GameplayHost(seed: 5);
        var pilot = new Autopilot.Autopilot(host.engine);
        long afterWarmUp = 0;
        int completed = 0, adsShown = 0, adsClosed = 0;
        for (int run = 0; run < 200; run++)
        {
            // The level of each run, set like a stored level between runs: the first eight, round and round.
            Settings.SetInt(LevelController.LEVEL_KEY, run % 8);
            var result = AutoplayRun.Play(host.engine, pilot, 300);
            Assert.False(result.timedOut, $"run {run} got stuck");
            if (result.completed) completed++;
            foreach (var line in Log.Lines)
                Assert.False(line.Contains("threw") || line.Contains("failed:") || line.StartsWith("Autopilot:"), $"run {run}: {line}");
            adsShown += Log.Count("Local ads: interstitial shown.") + Log.Count("Local ads: rewarded video shown.");
            adsClosed += Log.Count("Local ads: interstitial closed.") + Log.Count("Local ads: rewarded video closed.");
            Log.ClearMemory();
            if (run == 19) afterWarmUp = GC.GetTotalMemory(true);
        }
        long atEnd = GC.GetTotalMemory(true);
        output.WriteLine($"{completed}/200 completed; managed memory after 20 runs {afterWarmUp / 1024} KB, after 200 {atEnd / 1024} KB");
        Assert.True(atEnd - afterWarmUp < 8 * 1024 * 1024, $"memory grew from {afterWarmUp} to {atEnd} bytes");
        // The interstitials of 200 game overs came, and the pilot closed every one.
        Assert.True(adsShown >= 50, $"{adsShown} full-screen ads");
        Assert.Equal(adsShown, adsClosed);
        // The first load and one reload before each later run.
        Assert.True(Scenes.loadCount >= 200, $"{Scenes.loadCount} loads");
    }
}
