/*
 * Brings the screens to a game over and checks what the page shows, then runs frames and taps
 * buttons to follow the revive offer, the ad check and the banner. AtGameOver does the common
 * setup, and its main choice is whether a rewarded video is ready, since the revive panel is
 * offered only with one. The results are read from the page and from static flags in GlobalData
 * and UIRevive.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The game-over page: result, scores, the matching button, and the revive offer of a failed run.</summary>
public class ScreenGameOverTests
{
    /// <summary>
    /// The level index counts from zero, so index 0 is shown as level 1. The wait for a video comes
    /// before the page is shown, so the page finds it ready when it opens.
    /// </summary>
    private static UiHarness AtGameOver(bool videoReady = false, int levelIndex = 0)
    {
        using var ui = new UiHarness(levelIndex: levelIndex);
        // The pages alone have no store to start the ad service; the network answers after a short delay.
        AdService.Instance!.Init();
        if (videoReady) Assert.True(ui.FrameUntil(AdService.IsVideoAvailable, 120));
        GlobalData.isGameOver = true;
        UIGameOver.BeginGameOver();
        UiHarness.Manager.Show(UiHarness.Manager.gameOverPrefab!, true, false);
        ui.Frame(2);
        return ui;
    }

    /// <summary>
    /// Looked up anew at each use, so a test that shows the page twice reads the instance that is
    /// current.
    /// </summary>
    private static UIGameOver Page => UIGameOver.Instance!;

    [Fact]
    public void FailedRun_ShowsFailedAndOnlyTheRetryButton()
    {
        var ui = AtGameOver(levelIndex: 0);
        Assert.Equal("LEVEL 1", Page.levelText!.text);
        Assert.Equal("Level 1", Page.levelCompleteUI!.currentLevel!.text);
        Assert.Equal(UIGameOver.FAILED, Page.levelFinishText!.text);
        // The levelCompleteUI banner serves failed runs too, so its text must say failed as well.
        Assert.Equal(UIGameOver.FAILED, Page.levelCompleteUI.completed!.text);
        Assert.True(Page.levelFailedBtn!.activeSelf);
        Assert.False(Page.playNextBtn!.activeSelf);
        Assert.True(Page.levelCompleteUI.gameObject.activeSelf);
        Assert.True(GlobalData.isToShowGameOverUI);
        ui.Frame();
    }

    [Fact]
    public void WithoutAVideo_NoReviveIsOffered()
    {
        var ui = AtGameOver(videoReady: false);
        // The ad service has been started here, but nobody waited for its video, so the page goes
        // straight to the menu.
        Assert.False(Page.revivePanel!.gameObject.activeSelf);
        Assert.True(GlobalData.isToShowGameOverUI);
        ui.Frame();
    }

    [Fact]
    public void ReviveCountdown_ShowsSkipFrom2s_AndOpensTheMenuAfter5s()
    {
        var ui = AtGameOver(videoReady: true);
        var revive = Page.revivePanel!;
        Assert.True(revive.gameObject.activeSelf);
        // The menu under the panel is set up at once.
        Assert.True(GlobalData.isToShowGameOverUI);

        ui.Seconds(1.9f);
        Assert.False(revive.skipButton!.activeSelf);
        // The image empties over 5 s. About 1.93 s have passed, counting the two setup frames,
        // which leaves 1 - 1.93 / 5, or about 0.61.
        Assert.InRange(revive.reviveCounterImage!.fillAmount, 0.6f, 0.63f);
        ui.Seconds(0.2f);
        Assert.True(revive.skipButton.activeSelf);
        // This brings the countdown to about 4.93 s, just short of its end, and the next 0.2 s
        // carry it past 5 s.
        ui.Seconds(2.8f);
        Assert.True(revive.gameObject.activeSelf);
        ui.Seconds(0.2f);
        Assert.False(revive.gameObject.activeSelf);
        Assert.False(revive.enabled);
    }

    [Fact]
    public void Skip_OpensTheMenuAtOnceAndStopsTheCountdown()
    {
        var ui = AtGameOver(videoReady: true);
        var revive = Page.revivePanel!;
        // The skip button appears only after 2 s, so the tap has to wait for it.
        ui.Seconds(2.5f);
        ui.Tap(revive.skipButton!);

        Assert.True(GlobalData.isToShowGameOverUI);
        Assert.False(revive.gameObject.activeSelf);
        // The countdown's own clock: the same value a second later shows that it has stopped, not
        // merely been hidden.
        float left = revive.deltaTime;
        ui.Seconds(1);
        Assert.Equal(left, revive.deltaTime);
    }

    [Fact]
    public void TakingTheRevive_PlaysTheVideo_AndTheRevivedRunIsNotOfferedAnother()
    {
        var ui = AtGameOver(videoReady: true);
        ui.Tap(UiHarness.Find(Page.revivePanel!.gameObject, "Revive"));
        Assert.Equal("RewardedVideo", ui.services.overlay.openSheet);
        // Closed early: the revive still happens.
        ui.Tap(SceneObject.FindNamed("AdClose")!);
        Assert.Null(ui.services.overlay.openSheet);
        Assert.True(UIRevive.isTakenInThisRun);

        // The revived run ends in a game over again: no second offer.
        Assert.True(ui.FrameUntil(AdService.IsVideoAvailable, 120));
        UIGameOver.BeginGameOver();
        UiHarness.Manager.Show(UiHarness.Manager.gameOverPrefab!, true, false);
        ui.Frame(2);
        Assert.False(Page.revivePanel!.gameObject.activeSelf);
        Assert.True(GlobalData.isToShowGameOverUI);
        // The second game over clears the mark, so it does not carry over to a later run.
        Assert.False(UIRevive.isTakenInThisRun);
    }

    [Fact]
    public void CheckAds_LogsCheck_WhenTheResultHasSettled()
    {
        var ui = AtGameOver();
        Assert.False(Log.Contains("Check"));
        // Just past 2 s, and the count of one shows that the check is not repeated on every frame.
        ui.Seconds(2.1f);
        Assert.Equal(1, Log.Count("Check"));
    }

    [Fact]
    public void Banner_SweepsThrough_AndHidesItself()
    {
        var ui = AtGameOver();
        var banner = Page.levelCompleteUI!.gameObject;
        ui.Seconds(1);
        Assert.True(banner.activeSelf);
        // After one second the sweep stands at the centre, to one decimal place. A second later
        // the banner has switched itself off.
        Assert.Equal(0f, banner.transform.localPosition.X, 1);
        ui.Seconds(1);
        Assert.False(banner.activeSelf);
    }
}
