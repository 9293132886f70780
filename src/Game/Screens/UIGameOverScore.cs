/*
 * Writes the scores that UIGameOver.ShowGameOverMenu passes in to the labels of the instance found
 * in the registry; no score is stored, so a call made while there is no instance changes nothing.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>The game-over page's score and best-score texts.</summary>
public sealed class UIGameOverScore : Behaviour
{
    public static UIGameOverScore? Instance => Registry.Get<UIGameOverScore>();

    /// <summary>
    /// Both labels of a pair get the same text, and each is checked for null on its own, so either
    /// may be left unset.
    /// </summary>
    public UiText? currentScoreText;
    public UiText? currentScoreText2;
    public UiText? bestScoreText;
    public UiText? bestScoreText2;

    protected override void Awake() => Registry.Claim(this);

    public static void UpdateCurrentScore(int score)
    {
        var screen = Instance;
        if (screen == null) return;
        string text = NumberText.Of(score);
        if (screen.currentScoreText != null) screen.currentScoreText.text = text;
        if (screen.currentScoreText2 != null) screen.currentScoreText2.text = text;
    }

    /// <summary>
    /// ShowGameOverMenu calls SetBestScore before it reads the value passed here.
    /// </summary>
    public static void UpdateBestScore(int score)
    {
        var screen = Instance;
        if (screen == null) return;
        string text = "BEST " + NumberText.Of(score);
        if (screen.bestScoreText != null) screen.bestScoreText.text = text;
        if (screen.bestScoreText2 != null) screen.bestScoreText2.text = text;
    }
}
