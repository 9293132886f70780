using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>The stored level index and this run's progress through the level.</summary>
public sealed class LevelController : Behaviour
{
    public const string LEVEL_KEY = "LEVEL_KEY";
    public const string LEVEL_EVENT_PREFIX = "level ";

    /// <summary>Targets in this run, the finish included; set at play start.</summary>
    public int totalLevelProgression;
    /// <summary>Ring groups completed in this run.</summary>
    public int currentLevelProgression;
    public int levelIncrement = DefaultLevelIncrement;
    public bool isSuccess;
    /// <summary>Coins picked up in this run (since the scene loaded), for the result card.</summary>
    public int coinsCollected;

    public const int DefaultLevelIncrement = 3;

    /// <summary>
    /// The largest level index whose run still counts its targets (index + increment + 1) in an int. The
    /// index grows by one per finished level without another limit; only a value the game never wrote
    /// (edited, or from a foreign writer) lies outside 0..this, and it is read as the nearest end.
    /// </summary>
    public const int MaximumLevelIndex = int.MaxValue - DefaultLevelIncrement - 1;

    private int reportedOutOfRange;

    public int GetCurrentLevelIndex()
    {
        int stored = Settings.GetInt(LEVEL_KEY);
        int index = Bounded(stored);
        if (index != stored && stored != reportedOutOfRange)
        {
            // Once per value and scene: the index is read for every target.
            reportedOutOfRange = stored;
            Log.Warn($"Stored level index {stored} is out of range; playing level index {index}.");
        }
        return index;
    }

    /// <summary>A stored index brought into 0..<see cref="MaximumLevelIndex"/>.</summary>
    public static int Bounded(int stored) => Math.Clamp(stored, 0, MaximumLevelIndex);

    public void OnLevelFinish(bool success)
    {
        isSuccess = success;
        LevelFinished();
    }

    public bool IsLevelSuccess() => isSuccess;

    private void LevelFinished()
    {
        GameManager.Instance?.DoGameOver();
        if (!isSuccess) return;
        AnalyticsService.LogAchievedLevelEvent(LEVEL_EVENT_PREFIX + GetCurrentLevelIndex());
        UnlockNewLevel();
    }

    // Saturates at the top instead of wrapping to a negative level; the read bound then holds it there.
    private void UnlockNewLevel() => Settings.SetInt(LEVEL_KEY, MathX.SaturatingAdd(GetCurrentLevelIndex(), 1));
}
