/*
 * Runs SetBestScore against a stored best and checks both the value kept and what the callback
 * reports.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>The best score kept in the stored settings.</summary>
public class ScoreBestTests
{
    /// <summary>
    /// Score 3 over best 0 is stored quietly, 6 over 2 is celebrated, and 5 against 5 is no new
    /// best.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, false)]
    [InlineData(3, 3, 3, false)]
    [InlineData(4, 3, 4, false)]
    [InlineData(2, 6, 6, true)]
    [InlineData(5, 5, 5, false)]
    public void ABeatenBestIsStored_AndOnlyABestAboveFiveIsCelebrated(int best, int score, int stored, bool celebrated)
    {
        using var host = new GameplayHost();
        Settings.SetInt(CONSTANT.BEST_SCORE_KEY, best);
        ScoreManager.score = score;
        // Stays false both when the callback passes false and when it is not invoked.
        bool called = false;
        ScoreManager.SetBestScore(value => called = value);
        Assert.Equal(stored, ScoreManager.GetBestScore());
        Assert.Equal(celebrated, called);
    }
}
