/*
 * Plays the reward and prompt flows through real pages, taps and stored settings, then checks
 * coins, analytics events and what is due. Started opens a host, sets its local clock and waits
 * for a video; AtGameOver goes on from there to the game-over page. Time-based rules are tested by
 * moving that clock, while animations and payouts need stepped frames. Pages, pop-ups and services
 * are reached through static members, so a host must be running before they are read, and each
 * test disposes its own at the end.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;
using TetherGlide.Platform.Local;

namespace TetherGlide.Game.Tests;

/// <summary>The game-over offers, the free gift, the rate prompt and the two pop-ups, on the real scene with a set clock.</summary>
public class IncentiveTests
{
    /// <summary>
    /// The start time for the clock; its stored stamp has unpadded fields joined by underscores,
    /// which the expected strings below spell out.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 7, 10, 0, 0);

    private static int Coins => StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);

    /// <summary>
    /// Sets the clock before waiting, then allows 180 frames (3 s) for a video to load, so offers
    /// that depend on one are ready. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameplayHost host, LocalClock clock) Started(DateTime at)
    {
        var host = new GameplayHost();
        var clock = (LocalClock)host.services.clock;
        clock.Set(at);
        Assert.True(host.StepUntil(AdService.IsVideoAvailable, 180), "no video loaded");
        return (host, clock);
    }

    /// <summary>
    /// Half a second of play comes before the forced end, and two more frames let the game-over
    /// page come up before its instance is read.
    /// </summary>
    private static UIGameOver AtGameOver(GameplayHost host)
    {
        host.Play();
        host.Step(30);
        GameManager.Instance!.DoGameOver();
        host.Step(2);
        return UIGameOver.Instance!;
    }

    /// <summary>
    /// The limit is inclusive: 5:59:59 is too early and 6:00:00 is due. A clock set one hour before
    /// the claim gives not due rather than a negative wait that passes.
    /// </summary>
    [Theory]
    [InlineData(5, 59, 59, false)]
    [InlineData(6, 0, 0, true)]
    [InlineData(30, 0, 0, true)]
    [InlineData(-1, 0, 0, false)]
    public void AClaimedGiftComesBackSixHoursAfterTheClaim(int hours, int minutes, int seconds, bool due)
    {
        var (host, clock) = Started(Morning);
        using var _ = host;
        Assert.True(IncentiveService.IsGiftDue(), "a gift never claimed is offered at every game over");
        IncentiveService.RecordClaim();
        Assert.Equal("2026_3_7_10_0_0", Settings.GetString(IncentiveService.DAILY_OFFER_TIME));

        clock.Set(Morning + new TimeSpan(hours, minutes, seconds));
        Assert.Equal(due, IncentiveService.IsGiftDue());
    }

    /// <summary>
    /// Six numeric fields that form a real date and time are needed. A seventh field is ignored,
    /// while a missing field, letters, month 13, 30 February, a huge year, a negative month or
    /// empty text all give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("2023_12_31_23_59_59", true)]
    [InlineData("2019_3_7_9_5_0_extra", true)]
    [InlineData("2019_3_7_9_5", false)]
    [InlineData("2019_x_7_9_5_0", false)]
    [InlineData("2019_13_7_9_5_0", false)]
    [InlineData("2019_2_30_9_5_0", false)]
    [InlineData("99999999_1_1_0_0_0", false)]
    [InlineData("2019_-3_7_9_5_0", false)]
    [InlineData("", false)]
    public void AStoredStampThatDoesNotParseCountsAsNotSet(string text, bool parses)
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        Assert.Equal(parses, TimeStamp.Parse(text) != null);
        Settings.SetString(IncentiveService.DAILY_OFFER_TIME, text);
        Assert.Equal(parses, TimeStamp.HoursSince(IncentiveService.DAILY_OFFER_TIME) != null);
        // HoursSince also writes: it replaces an unreadable stamp with the current time, so the
        // wait starts from now.
        if (!parses) Assert.Equal("2026_3_7_10_0_0", Settings.GetString(IncentiveService.DAILY_OFFER_TIME));
        Assert.Equal("2023_12_31_23_59_59", TimeStamp.Format(new DateTime(2023, 12, 31, 23, 59, 59)));
    }

    /// <summary>
    /// The claim is stamped two days ahead of the clock. Left alone it would block the gift for 54
    /// hours; the due check rewrites it to now, so six hours are enough.
    /// </summary>
    [Fact]
    public void AStampInTheFutureIsBroughtBackToNow()
    {
        var (host, clock) = Started(Morning.AddDays(2));
        using var _ = host;
        IncentiveService.RecordClaim();
        clock.Set(Morning);
        Assert.False(IncentiveService.IsGiftDue());
        Assert.Equal("2026_3_7_10_0_0", Settings.GetString(IncentiveService.DAILY_OFFER_TIME));
        clock.Set(Morning.AddHours(6));
        Assert.True(IncentiveService.IsGiftDue());
    }

    [Fact]
    public void TheOffersComeInOrder_AndTheirButtonsEnterFromAlternateSides()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, 100);
        host.Play();
        host.Step(30);
        Controller.self!.levelController.OnLevelFinish(true);
        host.Step(2);
        var page = UIGameOver.Instance!;

        // Keeps only the offer events, in the order they were written to the file, so unrelated
        // events cannot upset the comparison.
        var offered = host.Events().FindAll(e => e.EndsWith("_offered") || e.EndsWith("_offered_from_gameover"));
        Assert.Equal([AnalyticsService.COIN_VIDEO_OFFERED_FROM_GAMEOVER, AnalyticsService.FREE_GIFT_OFFERED,
            AnalyticsService.CHARACTER_UNLOCK_OFFERED], offered);
        Assert.True(page.watchAd!.activeSelf && page.freeGift!.activeSelf && page.unlockItem!.activeSelf);
        // Two frames after the page opens the buttons are still sliding in, the gift from the left
        // and the unlock from the right; half a second later the gift's button rests at 0.
        Assert.True(page.freeGift.Find("Button")!.transform.localPosition.X < -300);
        Assert.True(page.unlockItem.Find("Button")!.transform.localPosition.X > 300);
        host.Step(30);
        Assert.Equal(0f, page.freeGift.Find("Button")!.transform.localPosition.X, 1);
    }

    [Fact]
    public void TheCharacterUnlockDeliversTheItemItOffers_ThroughItsCoinButton_AndReportsOnlyAPurchase()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, 130);
        // Read before the game-over page is built, so the gift panel can be checked against an
        // independent answer.
        var offer = CharacterOffer.Next()!;
        var page = AtGameOver(host);
        page.GetComponent<UIButton>()!.UnlockItem(false);
        host.Step();
        var gift = UICharacterGift.Instance!;
        host.Step(30);
        Assert.Equal(offer.id, gift.offered!.id);
        // Opening the panel is not yet taking the offer; the event may appear only once the
        // purchase has gone through.
        Assert.DoesNotContain(AnalyticsService.CHARACTER_UNLOCK_OFFER_TAKEN, host.Events());

        host.Tap(gift.UIUseCoinButton!);
        host.Tap(gift.UIGiftBox.Find("GiftBoxHolder/Box")!);
        Assert.True(StoreManager.IsPurchased(offer.id));
        // 130 coins less the price of 100 leaves 30, so the price was taken exactly once.
        Assert.Equal(30, Coins);
        Assert.Single(host.Events(), AnalyticsService.CHARACTER_UNLOCK_OFFER_TAKEN);
        host.Step(60 * 2);
        Assert.True(gift.isToClose);
        Assert.Equal(UICharacterGift.UNLOCKED, gift.message!.text);
    }

    [Fact]
    public void ADoubleTapOnTheFreeGiftPaysOnce_AndAVisitBeforeItIsDueAgainPaysNothing()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        var actions = UI.Instance!.currentActivePage!.GetComponent<UIButton>()!;
        actions.OpenFreeGiftPanel();
        host.Step(30);
        var gift = UIFreeGift.Instance!;
        var box = gift.UIGiftBox;
        host.Tap(box);
        // The claim is recorded at the tap, a second before the payout.
        Assert.Equal(1, Settings.GetInt(IncentiveService.FIRST_TIME_OFFER));
        Assert.Equal(0, Coins);
        // The second tap falls between the recorded claim and the payout; 70 frames then run past
        // that second, so a double payment would show as 40.
        host.Tap(box);
        host.Step(70);
        Assert.Equal(20, Coins);

        var menuGift = UI.Instance.currentActivePage.Find("FreeGift")!;
        Assert.True(menuGift.activeSelf);
        // The menu's gift button is still shown while the panel is open, and is hidden only on the
        // way back.
        host.Tap(gift.backButton!);
        Assert.False(menuGift.activeSelf);
        actions.OpenFreeGiftPanel();
        host.Step(30);
        host.Tap(box);
        host.Step(70);
        Assert.Equal(20, Coins);
        Assert.Equal(UIFreeGift.NOT_DUE, gift.UIGiftValue.text);

        // Calls the other gift action directly, without the panel: it must respect the same claim
        // and add nothing to the 20.
        actions.FreeGift();
        Assert.Equal(20, Coins);
    }

    [Fact]
    public void TheGameOverFreeGiftPays50Once()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        var page = AtGameOver(host);
        var actions = page.GetComponent<UIButton>()!;
        // Two calls with no frame between them, so the second must be refused by state set during
        // the first, not by a later update.
        actions.FreeGift();
        actions.FreeGift();
        Assert.Equal(50, Coins);
        Assert.Single(host.Events(), AnalyticsService.FREE_GIFT_TAKEN);
        Assert.False(page.freeGift!.activeSelf);
        Assert.Equal(Catalogue.FREE_GIFT_MESSAGE, IncentivePopUp.Instance!.details.text);
    }

    /// <summary>
    /// After a no, the prompt is held back at 3:59 and allowed at 4:00. After a yes, the stored
    /// rated flag keeps it away even at 40 hours.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 59, false)]
    [InlineData(false, 4, 0, true)]
    [InlineData(true, 40, 0, false)]
    public void TheRatePromptWaitsFourHours_AndNeverReturnsAfterYes(bool yes, int hours, int minutes, bool prompted)
    {
        var (host, clock) = Started(Morning);
        using var _ = host;
        var rate = RateService.Instance!;
        Assert.False(rate.IsToShowDailyRating(), "never at the first game over of a run");
        // Opened directly, because the check above has just declined to show it.
        rate.ShowRatingPopUp();
        host.Step(30);
        var popUp = PopUp.Instance!;
        Assert.Equal(RateService.QUESTION, popUp.details.text);
        host.Tap(yes ? popUp.submit : popUp.cancel);
        host.Step(30);
        Assert.Equal(yes ? 1 : 0, Settings.GetInt(RateService.ALREADY_RATED));
        var opener = (LocalUrlOpener)host.services.urlOpener;
        Assert.Equal(yes ? [RateService.StorePage()] : [], opener.opened);

        clock.Set(Morning + new TimeSpan(hours, minutes, 0));
        Assert.Equal(prompted, rate.IsToShowDailyRating());
    }

    [Fact]
    public void TheRateButtonOpensTheStorePage_WithoutCountingAsRated()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        UI.Instance!.currentActivePage!.GetComponent<UIButton>()!.Rate();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.quorvane.tetherglidepro"], ((LocalUrlOpener)host.services.urlOpener).opened);
        // Only a yes in the prompt sets the flag; the button just opens the page and logs the
        // click.
        Assert.Equal(0, Settings.GetInt(RateService.ALREADY_RATED));
        Assert.Contains(AnalyticsService.RATE_CLICKED, host.Events());
    }

    [Fact]
    public void AGameOverCountsOnce_AndItsAdCheckWaitsForTheReviveDecision()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        var page = AtGameOver(host);
        Assert.True(page.revivePanel!.gameObject.activeSelf);
        // Three seconds with the revive panel left unanswered: the ad check must not run on a
        // timer, only after the skip below.
        host.Step(60 * 3);
        Assert.False(Log.Contains("Check"));

        host.Tap(page.revivePanel.skipButton!);
        Assert.Equal(1, Log.Count("Check"));
        Assert.Equal(1, RateService.RATE_SHOW_COUNT);

        // Back from the shop, the page is built again: no second revive, no second check.
        UI.Instance!.Show(UI.Instance.gameOverPrefab!, true, false);
        host.Step(60 * 3);
        Assert.False(UIGameOver.Instance!.revivePanel!.gameObject.activeSelf);
        Assert.Equal(1, Log.Count("Check"));
        Assert.Equal(1, RateService.RATE_SHOW_COUNT);
    }

    /// <summary>
    /// Covers both pop-up types. The callback belongs to the dialog being closed, so a new opening
    /// must neither drop it (0) nor let it run again later (2).
    /// </summary>
    [Fact]
    public void AnOpeningThatCutsAClosingShortStillRunsItsCallbackOnce()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        int incentive = 0, dialog = 0;
        var pop = IncentivePopUp.Instance!;
        pop.Open("A", "OK", false, _ => incentive++);
        host.Step(30);
        pop.ButtonAction();
        // Six frames are 0.1 s, so the closing animation is still under way when the next dialog
        // opens; the 60 frames after it leave time for a late second call.
        host.Step(6);
        pop.Open("B", "OK", false, _ => { });
        host.Step(60);
        Assert.Equal(1, incentive);
        Assert.True(pop.IsOpen());
        Assert.Equal("B", pop.details.text);

        var popUp = PopUp.Instance!;
        popUp.Open("", "first", "YES", "", false, _ => dialog++);
        host.Step(30);
        popUp.Submit();
        host.Step(6);
        popUp.Open("", "second", "OK", "", false, null);
        host.Step(60);
        Assert.Equal(1, dialog);
        Assert.True(popUp.IsOpen());
    }

    [Fact]
    public void TheCoinBoxOffersAVideoOnlyWhileOneIsReady_AndItsVideoPays()
    {
        // Builds its own host because Started would fail here: with ads failing from the start, no
        // video ever loads.
        using var host = new GameplayHost(faults: ["ads"]);
        host.Step(60);
        var pop = IncentivePopUp.Instance!;
        pop.OpenCoinPopUp();
        host.Step(30);
        Assert.True(pop.IsOpen() && pop.coinPopUpBox.activeSelf && !pop.popUpBox.activeSelf);
        Assert.False(pop.watchAd!.activeSelf);
        pop.Cancel(true);
        host.Step(30);

        // Lifting the fault lets loading succeed within three seconds. The box is opened anew
        // afterwards, and its video button is now shown.
        host.services.faults.Set("ads", false);
        Assert.True(host.StepUntil(AdService.IsVideoAvailable, 60 * 3));
        pop.OpenCoinPopUp();
        host.Step(30);
        Assert.True(pop.watchAd.activeSelf);
        host.Tap(pop.watchAd);
        // The reward is checked once the ad has been closed; the fresh folder starts with no
        // coins, so the balance equals the reward alone.
        host.Tap(SceneObject.FindNamed("AdClose")!);
        Assert.Equal(Catalogue.COIN_VIDEO_REWARD, Coins);
    }

    [Fact]
    public void TheBackKeyClosesTheIncentivePopUp_AndLeavesThePageAsItWas()
    {
        var (host, _) = Started(Morning);
        using var __ = host;
        var page = UI.Instance!.currentPageName;
        var pop = IncentivePopUp.Instance!;
        pop.Open("50 COINS!", "OK", false, null);
        host.Step(30);
        // One press must be used up by the pop-up: it may not also open the other dialog or change
        // the page underneath.
        host.PressBack();
        host.Step(30);
        Assert.False(pop.IsOpen());
        Assert.False(PopUp.Instance!.IsOpen());
        Assert.Equal(page, UI.Instance.currentPageName);
    }
}
