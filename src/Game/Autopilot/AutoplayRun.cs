using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Autopilot;

/// <summary>What one autoplayed run came to.</summary>
/// <param name="cause">What ended a failed run (see <see cref="FailureWatch"/>); null when completed.</param>
public readonly record struct RunResult(int level, bool completed, int score, int coins, int targets, double simSeconds, bool timedOut, string? cause);

/// <summary>Plays one run with the autopilot on the running engine: from the menu (or game over) to the next game over.</summary>
public static class AutoplayRun
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>A run that has not ended after this long is stuck; the longest level takes well under it.</summary>
    public const double MaximumSeconds = 600;

    public static RunResult Play(Runtime engine, Autopilot pilot, double maximumSeconds = MaximumSeconds)
    {
        double start = GameTime.realtimeAsDouble;
        pilot.pressReplay = true;
        // Leave a finished run's page first: the new run starts from the menu of a reloaded scene.
        while (GlobalData.isGameOver && Going(start, maximumSeconds)) Frame(engine, pilot);
        while (!GlobalData.isInGamePlay && Going(start, maximumSeconds)) Frame(engine, pilot);

        int level = Controller.self!.levelController.GetCurrentLevelIndex();
        int coinsBefore = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        double runStart = GameTime.realtimeAsDouble;
        pilot.pressReplay = false;
        var watch = new FailureWatch();
        while (!GlobalData.isGameOver && Going(start, maximumSeconds))
        {
            Frame(engine, pilot);
            watch.Observe();
        }
        bool timedOut = !GlobalData.isGameOver && !Application.isQuitRequested;

        var levels = Controller.self!.levelController;
        bool completed = levels.isSuccess;
        int targets = levels.currentLevelProgression + (completed ? 1 : 0);
        int coins = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY) - coinsBefore;
        return new RunResult(level, completed, ScoreManager.score, coins, targets, GameTime.realtimeAsDouble - runStart, timedOut,
            watch.Cause(completed, timedOut));
    }

    /// <summary>Still within the time cap, and the app was not asked to quit (a stop signal asks that too).</summary>
    private static bool Going(double start, double maximumSeconds)
        => GameTime.realtimeAsDouble - start < maximumSeconds && !Application.isQuitRequested;

    private static void Frame(Runtime engine, Autopilot pilot)
    {
        pilot.Tick();
        engine.Frame(FrameSeconds);
    }
}
