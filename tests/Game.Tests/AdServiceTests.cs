/*
 * Runs the ad service inside the full game scene with the local ad network, whose ads open as
 * sheets on the host's overlay. Started builds a GameplayHost and, unless faults are asked for,
 * steps it until the rewarded video and the interstitial are loaded; the tests then trigger ads
 * through the service or the game's own buttons and end them with CloseAd. They cover when
 * interstitials appear, retries after failed loads, coin and revive rewards, the removal of ads
 * and the space kept free for the banner. Outcomes are read from the log, the analytics events,
 * the store balance and the scene.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Tests;

/// <summary>The ad service on the real scene and the local ad network, started by the store's start-up chain.</summary>
public class AdServiceTests
{
    /// <summary>
    /// Settings key of the ad removal; a stored 1 means that it is owned.
    /// </summary>
    private const string REMOVE_AD = "com.quorvane.tetherglidepro.removead";

    private static AdService Ads => AdService.Instance!;

    /// <summary>
    /// The banner is left out because it is tracked by its reserved height, and with ads removed
    /// there is none to wait for.
    /// </summary>
    private static bool AllLoaded() => AdService.IsVideoAvailable() && Ads.interstitial?.isLoaded == true;

    /// <summary>
    /// The removal is stored before the scene loads, so the service already finds it when it
    /// starts. With faults there is no waiting, since the loads may be meant to fail.
    /// </summary>
    private static GameplayHost Started(string[]? faults = null, bool removed = false)
    {
        var host = new GameplayHost(faults: faults, beforeLoad: removed ? () => Settings.SetInt(REMOVE_AD, 1) : null);
        if (faults == null) Assert.True(host.StepUntil(AllLoaded, 180), "the ads did not load");
        return host;
    }

    /// <summary>
    /// Needs an ad on screen: after one frame it looks up the close button by name and taps it.
    /// </summary>
    private static void CloseAd(GameplayHost host)
    {
        host.Step();
        host.Tap(SceneObject.FindNamed("AdClose")!);
    }

    [Fact]
    public void InterstitialChancesAtLowScoresShowAtTheSecondFifthAndEighth()
    {
        using var host = Started();
        var shownAt = new List<int>();
        for (int chance = 1; chance <= 9; chance++)
        {
            Ads.CheckToShowFullScreenAd();
            if (host.services.overlay.isOpen)
            {
                shownAt.Add(chance);
                CloseAd(host);
            }
            // An interstitial is used up by being shown, so the next one must be loaded before the
            // next chance; otherwise a chance could pass for want of an ad and spoil the count.
            Assert.True(host.StepUntil(AllLoaded, 60), "no interstitial again after the close");
        }
        Assert.Equal([2, 5, 8], shownAt);
        Assert.Equal(3, Log.Count(AdService.SHOW_AD));
    }

    [Fact]
    public void ARunOf200PointsAlwaysTakesTheChance()
    {
        using var host = Started();
        // At 200 points the spacing of the low-score case no longer applies: chances 1, 2 and 3
        // each open an ad, and the counter stands at 0 afterwards.
        ScoreManager.score = 200;
        for (int chance = 1; chance <= 3; chance++)
        {
            Ads.CheckToShowFullScreenAd();
            Assert.True(host.services.overlay.isOpen, $"chance {chance}");
            CloseAd(host);
            Assert.True(host.StepUntil(AllLoaded, 60));
        }
        Assert.Equal(0, Ads.CURRENT_COUNT);
    }

    [Fact]
    public void AFailingKindIsRetriedEveryTwoSeconds_AndTheBannerIsReportedOnlyOnceOnScreen()
    {
        using var host = Started(faults: ["ads"]);
        // This is 7 s at 60 frames a second. Failures fall at 0.7, 3.2 and 5.7 s and the next
        // would come at 8.2 s, so the window holds exactly three.
        host.Step(60 * 7);
        // Start-up (0.2 s), then a load of 0.5 s and a wait of 2 s per attempt: three attempts by 7.7 s.
        Assert.Equal(3, Log.Count("Local ads: banner 'tetherglide-banner' failed to load (no fill)."));
        Assert.Equal(3, Log.Count("Local ads: interstitial 'tetherglide-interstitial' failed to load (no fill)."));
        Assert.Equal(3, Log.Count("Local ads: rewarded video 'tetherglide-rewarded' failed to load (no fill)."));
        Assert.DoesNotContain(AnalyticsService.BANNER_SHOWN, host.Events());
        Assert.Equal(0, AdService.ReservedHeight());

        // Nothing restarts the loading by hand; the retries already under way must succeed once
        // the fault is lifted.
        host.services.faults.Set("ads", false);
        Assert.True(host.StepUntil(AllLoaded, 60 * 3));
        Assert.True(host.StepUntil(() => AdService.ReservedHeight() > 0, 60));
        Assert.Single(host.Events(), AnalyticsService.BANNER_SHOWN);
        Assert.True(Ads.bannerCanvas!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACoinVideoPays25Once_WhetherWatchedOrClosedEarly(bool watched)
    {
        using var host = Started();
        int before = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        UI.Instance!.currentActivePage!.GetComponent<UIButton>()!.WatchAd();
        Assert.Equal("RewardedVideo", host.services.overlay.openSheet);
        // 360 frames, or 6 s, let the video play on; 30 frames close it after half a second.
        host.Step(watched ? 60 * 6 : 30);
        // Time and sound must both be stopped while the video is open, and both running again
        // after it has closed.
        Assert.Equal(0f, GameTime.timeScale);
        Assert.True(AudioListener.pause);
        CloseAd(host);
        Assert.True(host.StepUntil(() => IncentivePopUp.Instance!.IsOpen(), 120));

        // Both cases expect the same 25 coins, so closing early neither loses the reward nor pays
        // it twice.
        Assert.Equal(before + 25, StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY));
        Assert.Equal(Catalogue.COIN_VIDEO_MESSAGE, IncentivePopUp.Instance!.details.text);
        Assert.NotEqual(0f, GameTime.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Contains(AnalyticsService.COIN_VIDEO_OFFERED_FROM_PURCHASE_PAGE, host.Events());
    }

    [Fact]
    public void ARevivePlaysTheVideo_AndAnEarlyCloseStillRevivesOnce()
    {
        using var host = Started();
        host.Play();
        host.Step(60);
        GameManager.Instance!.DoGameOver();
        host.Step(2);
        var revive = UIGameOver.Instance!.revivePanel!;
        Assert.True(revive.gameObject.activeSelf);
        host.Tap(revive.gameObject.Find("Revive")!);
        Assert.Equal("RewardedVideo", host.services.overlay.openSheet);
        // Closes the video after a single frame, well before it could have been watched.
        CloseAd(host);

        Assert.True(GlobalData.isReviveTaken);
        Assert.Single(host.Events(), AnalyticsService.REVIVIAL_SCENE);
        // The revive is marked as taken at once, but the run itself resumes some frames later, so
        // it is waited for.
        Assert.True(host.StepUntil(() => GlobalData.isInGamePlay, 180), "the revived run did not start");
    }

    [Fact]
    public void WithAdsRemoved_NoBannerAndNoInterstitialEverShow_WhileCoinVideosStillPay()
    {
        using var host = Started(removed: true);
        // A score above 200 makes each chance count, which leaves the removal as the only reason
        // for no ad to open.
        ScoreManager.score = 250;
        for (int chance = 0; chance < 4; chance++)
        {
            Ads.CheckToShowFullScreenAd();
            Assert.False(host.services.overlay.isOpen);
        }
        // The log line marks a chance that was taken, not an ad that was shown, so it appears four
        // times although the overlay stayed closed.
        Assert.Equal(4, Log.Count(AdService.SHOW_AD));
        Assert.Null(Ads.bannerView);
        Assert.Null(SceneObject.FindNamed("LocalBanner"));
        Assert.DoesNotContain(AnalyticsService.BANNER_SHOWN, host.Events());

        int before = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        UI.Instance!.currentActivePage!.GetComponent<UIButton>()!.WatchAd();
        CloseAd(host);
        Assert.Equal(before + 25, StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY));
    }

    /// <summary>Every button on screen lies above the banner's strip.</summary>
    private static void AssertNoButtonUnderTheBanner(string screen)
    {
        // Converts the reserved height from canvas units to screen pixels: a strip of a tenth of
        // the reference height covers the lowest tenth of the screen.
        float bannerTop = AdService.ReservedHeight() / Canvas.ReferenceHeight * Screen.height;
        // Covers the buttons of both interface roots but checks only the active ones, as hidden
        // pages may have buttons anywhere. Half a pixel is allowed for rounding.
        foreach (var root in new[] { SceneObject.FindNamed("UI")!, SceneObject.FindNamed("Incentives")! })
            foreach (var button in root.GetComponentsInChildren<UiClickable>())
                if (button.isActiveAndEnabled)
                    Assert.True(button.rectTransform.ScreenRect.yMin >= bannerTop - 0.5f, $"{screen}: '{button.name}' reaches under the banner");
    }

    [Fact]
    public void TheBannerCoversNoButton_OnTheMenu_TheGameOverPage_OrAGiftPanel()
    {
        using var host = Started();
        // Without a banner on screen the reserved height is 0 and the checks below would prove
        // nothing.
        Assert.True(host.StepUntil(() => AdService.ReservedHeight() > 0, 60));
        host.Step();
        AssertNoButtonUnderTheBanner("menu");

        var actions = UI.Instance!.currentActivePage!.GetComponent<UIButton>()!;
        actions.OpenFreeGiftPanel();
        host.Step(30);
        AssertNoButtonUnderTheBanner("free gift");
        actions.OpenCharacterGiftPanel();
        host.Step(30);
        AssertNoButtonUnderTheBanner("character gift");
        UICharacterGift.Instance!.Back();

        host.Play();
        host.Step(30);
        Controller.self!.levelController.OnLevelFinish(true);
        // The game over page needs time to come up after the level ends, hence the longer wait
        // than for the panels.
        host.Step(150);
        AssertNoButtonUnderTheBanner("game over");
    }

    [Fact]
    public void BuyingTheRemovalHidesTheBannerAtTheNextCheck()
    {
        using var host = Started();
        Assert.True(host.StepUntil(() => AdService.ReservedHeight() > 0, 60));
        // Stores the removal directly, without a purchase; the banner stays until the check on the
        // next line reads the setting.
        Settings.SetInt(REMOVE_AD, 1);
        AdService.CheckToRemoveAd();
        Assert.False(Ads.bannerCanvas!.activeSelf);
        Assert.Equal(0, AdService.ReservedHeight());
        // An explicit request to show the banner must be refused too, not only the one already on
        // screen hidden.
        AdService.ShowBanner();
        Assert.False(Ads.bannerShowing);
    }
}
