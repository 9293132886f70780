using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The game-over page: level banner, "COMPLETED" or "FAILED" with only the matching button, the scores.
/// A failed run that has not been revived yet is offered a revive while a rewarded video is ready: the panel
/// lies on top of the menu, which is set up at once all the same, so a new best is saved before the player
/// decides; the countdown's end or skip sets the menu up again.
/// A game over counts once: the page rebuilt on coming back from the shop offers no second revive, takes no
/// second ad chance and no second rate count. Full-screen ads and the rate prompt wait for the revive
/// decision, so they never cover the countdown.
/// </summary>
public sealed class UIGameOver : Behaviour, IPageHide
{
    public const string COMPLETED = "COMPLETED";
    public const string FAILED = "FAILED";
    /// <summary>Set by the session's game over, taken by the first page that shows it.</summary>
    private static bool isUncounted { get => GameState.Current.isGameOverUncounted; set => GameState.Current.isGameOverUncounted = value; }

    public static UIGameOver? Instance => Registry.Get<UIGameOver>();

    public LevelCompleteUI? levelCompleteUI;
    public UiText? levelText;
    public UiText? levelFinishText;
    /// <summary>The coins this run picked up, as "+N".</summary>
    public UiText? coinsGainedText;
    public SceneObject? playNextBtn;
    public SceneObject? levelFailedBtn;
    public SceneObject? watchAd;
    public SceneObject? freeGift;
    public SceneObject? unlockItem;
    public SceneObject? fbLike;
    /// <summary>The revive panel of this page, shown in place of the menu when a revive is offered.</summary>
    public UIRevive? revivePanel;
    /// <summary>The result text's colour for each outcome.</summary>
    public Color completedColor = Color.green;
    public Color failedColor = Color.red;

    /// <summary>Whether this page is the first showing of its game over, the one that counts.</summary>
    private bool counts;
    /// <summary>The ad check came while the revive was still being decided.</summary>
    private bool isCheckHeld;

    protected override void Awake() => Registry.Claim(this);

    protected override void Start()
    {
        Controller.self?.playerController.EndSwing(true);
        bool success = Controller.self?.levelController.IsLevelSuccess() ?? false;
        // A finished level has already raised the stored index: show the level just played, not the next.
        string level = NumberText.Of(Stored.LevelIndex() + (success ? 0 : 1));
        if (levelCompleteUI?.currentLevel != null) levelCompleteUI.currentLevel.text = "Level " + level;
        if (levelText != null) levelText.text = "LEVEL " + level;
        playNextBtn?.SetActive(false);
        levelFailedBtn?.SetActive(false);
        string result = success ? COMPLETED : FAILED;
        if (levelCompleteUI?.completed != null) levelCompleteUI.completed.text = result;
        if (levelFinishText != null)
        {
            levelFinishText.text = result;
            levelFinishText.color = success ? completedColor : failedColor;
        }
        (success ? playNextBtn : levelFailedBtn)?.SetActive(true);
        coinsGainedText?.SetNumber(Controller.self?.levelController.coinsCollected ?? 0, "+");
        levelCompleteUI?.gameObject.SetActive(true);
        int balance = Stored.Balance();
        UIPurchasePageCurrency.UpdateCurrency(balance);
        UIGamePlayCurrency.UpdateCurrency(balance);
        counts = isUncounted;
        isUncounted = false;
        bool revived = UIRevive.isTakenInThisRun;
        if (counts) UIRevive.isTakenInThisRun = false;
        if (counts && !success && !revived && revivePanel != null && AdService.IsVideoAvailable())
            revivePanel.gameObject.SetActive(true);
        ShowGameOverMenu();
    }

    /// <summary>The session's game over: the next game-over page is the one that counts it.</summary>
    public static void BeginGameOver() => isUncounted = true;

    public static void ShowGameOverMenu()
    {
        GlobalData.isToShowGameOverUI = true;
        ScoreManager.SetBestScore(_ => { });
        UIGameOverScore.UpdateCurrentScore(ScoreManager.score);
        UIGameOverScore.UpdateBestScore(ScoreManager.GetBestScore());
        UIPurchasePageCurrency.UpdateCurrency(Stored.Balance());
        IncentiveService.Instance?.CheckOffer();
        var screen = Instance;
        if (screen != null && screen.isCheckHeld) screen.RunCheck();
    }

    /// <summary>
    /// Animation event once the page has settled: the rate prompt when it is due, otherwise a chance of a
    /// full-screen ad. Held while the revive panel is up; only the page that counts its game over asks.
    /// </summary>
    public void CheckAds()
    {
        if (!counts) return;
        if (revivePanel != null && revivePanel.gameObject.activeSelf)
        {
            isCheckHeld = true;
            return;
        }
        RunCheck();
    }

    private void RunCheck()
    {
        isCheckHeld = false;
        counts = false;
        Log.Info("Check");
        var rate = RateService.Instance;
        if (rate != null && rate.IsToShowDailyRating()) rate.ShowRatingPopUp();
        else AdService.Instance?.CheckToShowFullScreenAd();
    }

    public void OnUIDisabling(System.Action<bool> isFinished) => isFinished(true);
}
