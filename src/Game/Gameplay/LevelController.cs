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
    public int levelIncrement = 3;
    public bool isSuccess;

    public int GetCurrentLevelIndex() => Settings.GetInt(LEVEL_KEY);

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

    private void UnlockNewLevel() => Settings.SetInt(LEVEL_KEY, GetCurrentLevelIndex() + 1);
}
