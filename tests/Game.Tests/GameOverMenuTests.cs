/*
 * Checks what is saved and offered when a run ends, before the player has decided how to go on.
 * Each test starts a host with a video already loaded, plays a short run, ends it and reads the
 * menu, the coin balance, the analytics events or the stored best score. A video has to be closed
 * through its own button before the test looks for the reward or the revived run.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Tests;

/// <summary>What the game-over menu does at once, whatever the player decides later: the best score, and offers after every credit.</summary>
public class GameOverMenuTests
{
    private static int Coins => StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);

    private static GameplayHost Started()
    {
        var host = new GameplayHost();
        Assert.True(host.StepUntil(AdService.IsVideoAvailable, 180), "no video loaded");
        return host;
    }

    private static void CloseAd(GameplayHost host)
    {
        // One frame first, so that the ad's close button is there to be found.
        host.Step();
        host.Tap(SceneObject.FindNamed("AdClose")!);
    }

    [Theory]
    [InlineData("the game closed at the revive question", false, 40)]
    [InlineData("a revived run adds 30 and ends again", true, 70)]
    public void ANewBestIsSavedAtTheGameOverStart(string why, bool revive, int kept)
    {
        var host = Started();
        Settings.SetInt(CONSTANT.BEST_SCORE_KEY, 10);
        host.Play();
        host.Step(30);
        ScoreManager.IncreaseScore(40);
        GameManager.Instance!.DoGameOver();
        host.Step(2);
        var panel = UIGameOver.Instance!.revivePanel!;
        Assert.True(panel.gameObject.activeSelf, why);
        if (revive)
        {
            host.Tap(panel.gameObject.Find("Revive")!);
            CloseAd(host);
            Assert.True(host.StepUntil(() => GlobalData.isInGamePlay, 180), "the revived run did not start");
            host.Step(30);
            ScoreManager.IncreaseScore(30);
            GameManager.Instance!.DoGameOver();
            host.Step(2);
            Assert.NotNull(UIGameOver.Instance);
        }
        // Reading the best score after a new start shows that it was saved, not just held. From a
        // best of 10, a run of 40 leaves 40; revived and 30 further, 40 + 30 leaves 70.
        using var next = host.NextStart();
        Assert.Equal(kept, ScoreManager.GetBestScore());
    }

    [Fact]
    public void ACoinVideoTakingTheBalanceTo100OnTheGameOverPage_BringsTheUnlockOfferIn()
    {
        using var host = Started();
        // 75 coins are too few for the unlock offer. The video's 25 bring the balance to 100, and
        // the offer has to appear on the page that is already open.
        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, 75);
        host.Play();
        host.Step(30);
        Controller.self!.levelController.OnLevelFinish(true);
        host.Step(2);
        var page = UIGameOver.Instance!;
        Assert.Equal(75, Coins);
        Assert.False(page.unlockItem!.activeSelf);
        Assert.DoesNotContain(AnalyticsService.CHARACTER_UNLOCK_OFFERED, host.Events());

        page.GetComponent<UIButton>()!.WatchAd();
        CloseAd(host);
        Assert.Equal(100, Coins);
        Assert.True(page.unlockItem.activeSelf);
        Assert.Single(host.Events(), AnalyticsService.CHARACTER_UNLOCK_OFFERED);
    }
}
