using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The game-over page: level banner, "COMPLETED" or "FAILED" with only the matching button, the scores.
/// A failed run that has not been revived yet is first offered a revive while a rewarded video is ready;
/// the game-over menu then comes when the revive countdown ends or is skipped.
/// </summary>
public sealed class UIGameOver : Behaviour, IPageHide
{
    public const string COMPLETED = "COMPLETED";
    public const string FAILED = "FAILED";
    private static UIGameOver? instanceValue;

    public static UIGameOver? Instance => instanceValue.Exists() ? instanceValue : null;

    public LevelCompleteUI? levelCompleteUI;
    public UiText? levelText;
    public UiText? levelFinishText;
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

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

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
        levelCompleteUI?.gameObject.SetActive(true);
        int balance = Stored.Balance();
        UIPurchasePageCurrency.UpdateCurrency(balance);
        UIGamePlayCurrency.UpdateCurrency(balance);
        bool revived = ReviveVideo.isTakenInThisRun;
        ReviveVideo.isTakenInThisRun = false;
        if (!success && !revived && revivePanel != null && ReviveVideo.isReady())
            revivePanel.gameObject.SetActive(true);
        else ShowGameOverMenu();
    }

    public static void ShowGameOverMenu()
    {
        GlobalData.isToShowGameOverUI = true;
        ScoreManager.SetBestScore(_ => { });
        UIGameOverScore.UpdateCurrentScore(ScoreManager.score);
        UIGameOverScore.UpdateBestScore(ScoreManager.GetBestScore());
        UIPurchasePageCurrency.UpdateCurrency(Stored.Balance());
    }

    /// <summary>Animation event once the page has settled: the rate prompt or a full-screen ad, once they exist.</summary>
    public void CheckAds() => Log.Info("Check");

    public void OnUIDisabling(System.Action<bool> isFinished) => isFinished(true);
}
