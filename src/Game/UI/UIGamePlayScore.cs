/*
 * Pushes scores from static calls into the labels of the instance claimed in Awake; without one,
 * the call is dropped.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.UI;

/// <summary>The HUD's score texts.</summary>
public sealed class UIGamePlayScore : Behaviour
{
    private static UIGamePlayScore? instanceValue;

    public static UIGamePlayScore? Instance => instanceValue.Exists() ? instanceValue : null;

    public UiText? currentScoreText;
    public UiText? currentScoreText2;
    public UiText? bestScoreText;

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

    public static void UpdateCurrentScore(int score)
    {
        var screen = Instance;
        if (screen == null) return;
        // Both labels share one string; NumberText caches 0 to 4095, so a repeated 57 allocates no
        // new text.
        string text = NumberText.Of(score);
        if (screen.currentScoreText != null) screen.currentScoreText.text = text;
        if (screen.currentScoreText2 != null) screen.currentScoreText2.text = text;
    }

    /// <summary>
    /// Writes the score as given, with no comparison to an earlier best.
    /// </summary>
    public static void UpdateBestScore(int score)
    {
        var screen = Instance;
        if (screen?.bestScoreText != null) screen.bestScoreText.text = NumberText.Of(score);
    }
}
