using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>The HUD's score texts.</summary>
public sealed class UIGamePlayScore : Behaviour
{
    public static UIGamePlayScore? Instance => Registry.Get<UIGamePlayScore>();

    public UiText? currentScoreText;
    public UiText? currentScoreText2;
    public UiText? bestScoreText;

    protected override void Awake() => Registry.Claim(this);

    public static void UpdateCurrentScore(int score)
    {
        var screen = Instance;
        if (screen == null) return;
        // Written as a number: a score reached for the first time would otherwise need a new string.
        screen.currentScoreText?.SetNumber(score);
        screen.currentScoreText2?.SetNumber(score);
    }

    public static void UpdateBestScore(int score)
    {
        var screen = Instance;
        if (screen?.bestScoreText != null) screen.bestScoreText.text = NumberText.Of(score);
    }
}
