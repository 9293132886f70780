using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Social;

namespace TetherGlide.Game.Gameplay;

/// <summary>The run's score (class-wide, so a revive keeps it) and the stored best score.</summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>A new best above this is celebrated; lower ones are only stored and reported.</summary>
    public const int CelebrationThreshold = 5;

    public static ScoreManager? Instance => Registry.Get<ScoreManager>();

    public static int score { get => GameState.Current.score; set => GameState.Current.score = value; }
    /// <summary>The HUD's coin counter group; the gift screens hide and show it.</summary>
    public SceneObject? rubyParent;

    protected override void Awake() => Registry.Claim(this);

    public static void IncreaseScore(int s)
    {
        // Held at the top on the longest levels, where doubled ring points would wrap negative.
        score = MathX.SaturatingAdd(score, s);
        UIGamePlayScore.UpdateCurrentScore(score);
        // Ring points double ring by ring, so the score passes exact values a run's end would miss.
        SocialService.Instance?.UnlockAchievement();
    }

    public static void ResetScore() => score = 0;

    public static int GetBestScore() => Settings.GetInt(CONSTANT.BEST_SCORE_KEY);

    public static void SetBestScore(Action<bool> isToCelebrate)
    {
        if (GetBestScore() >= score) return;
        Settings.SetInt(CONSTANT.BEST_SCORE_KEY, score);
        SocialService.SetScore(score);
        if (score > CelebrationThreshold) isToCelebrate(true);
    }
}
