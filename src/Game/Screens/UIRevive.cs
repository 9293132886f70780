using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The revive countdown: 5 s of scaled time drain the counter ring; the skip button appears after 2 s.
/// When time is up or skip is pressed, the panel goes away and the game-over menu under it is set up again.
/// </summary>
public sealed class UIRevive : Behaviour
{
    private const float SECONDS = 5;
    private const float SKIP_FROM = 0.6f;

    /// <summary>
    /// Set when the player takes a revive; the revived run's game over reads and clears it, so each run is
    /// offered one revive at most, whatever the session does with its own revive flag.
    /// </summary>
    public static bool isTakenInThisRun { get => GameState.Current.isReviveTakenInThisRun; set => GameState.Current.isReviveTakenInThisRun = value; }

    public float deltaTime = 1;
    public UiImage? reviveCounterImage;
    public SceneObject? skipButton;

    protected override void OnEnable() => deltaTime = 1;

    protected override void Update()
    {
        if (deltaTime > 0)
        {
            deltaTime -= GameTime.deltaTime / SECONDS;
            if (deltaTime < SKIP_FROM) skipButton?.SetActive(true);
            if (reviveCounterImage != null) reviveCounterImage.fillAmount = deltaTime;
            return;
        }
        Finish();
    }

    /// <summary>The revive button: a rewarded video, then the revive whatever the video's outcome.</summary>
    public void Revive()
    {
        PageSounds.Button();
        AdService.Instance?.ShowVideoAd(_ =>
        {
            isTakenInThisRun = true;
            GameManager.Instance?.DoRevive();
        });
    }

    /// <summary>The skip button.</summary>
    public void Close() => Finish();

    // The panel covers the game-over menu, so it leaves the screen along with its countdown.
    private void Finish()
    {
        enabled = false;
        gameObject.SetActive(false);
        UIGameOver.ShowGameOverMenu();
    }
}
