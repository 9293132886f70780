/*
 * Runs the screenshot scenarios headless, inside the test process, through Program.Run, then reads
 * the static game state the run leaves behind. The Screens table feeds one theory, which checks
 * what every row states (page, dialog, sheet) and then what only some scenarios can show, since
 * many rows end on the same page with no dialog. The game-over scenarios with offers hand their
 * layout check to OffersShowCentred. A last test holds the table equal to ScreenScenario.Names, so
 * a new scenario needs a row here. Dispose comes after the assertions because they depend on that
 * static state.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;
using TetherGlide.Platform.Local;

namespace TetherGlide.Desktop.Tests;

/// <summary>Each screenshot scenario reaches its screen on the virtual clock, settles and ends the run by itself.</summary>
public sealed class ScreenScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so each scenario starts on an empty
    /// data folder and sees nothing an earlier one saved.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("scenario-test-").FullName;

    public void Dispose()
    {
        Runtime.FreshStart();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Without a UI this is "", which matches no row, so the page assertion fails with a readable
    /// difference instead of a null reference.
    /// </summary>
    private static string Page => UI.Instance?.currentPageName ?? "";
    /// <summary>
    /// The text counts only while the pop-up is open, so a row with an empty dialog also fails when
    /// a pop-up with text is still up.
    /// </summary>
    private static string Dialog => PopUp.Instance is { } p && p.IsOpen() ? p.details.text : "";

    /// <summary>What the screen of each scenario shows when it has settled: page, dialog text, platform sheet.</summary>
    public static TheoryData<string, string, string, string> Screens => new()
    {
        { "menu", MenuPage.NAME, "", "" },
        { "settings", MenuPage.NAME, "", "" },
        { "settings-sheet", MenuPage.NAME, "", "" },
        { "settings-controls", MenuPage.NAME, "", "" },
        { "menu-focus", MenuPage.NAME, "", "" },
        { "exit", MenuPage.NAME, Navigation.EXIT_QUESTION, "" },
        { "hud", HudPage.NAME, "", "" },
        { "hud-large-text", HudPage.NAME, "", "" },
        { "hud-colour-safe", HudPage.NAME, "", "" },
        { "pause", HudPage.NAME, GamePause.PAUSED, "" },
        { "completed", GameOverPage.NAME, "", "" },
        { "failed", GameOverPage.NAME, "", "" },
        { "fall", HudPage.NAME, "", "" },
        { "swing", HudPage.NAME, "", "" },
        { "boss", HudPage.NAME, "", "" },
        { "explosion", HudPage.NAME, "", "" },
        { "finish", GameOverPage.NAME, "", "" },
        { "menu-thumbnail", MenuPage.NAME, "", "" },
        { "menu-thumbnail-animated", MenuPage.NAME, "", "" },
        { "sign-in", MenuPage.NAME, "", LocalGamesService.SIGN_IN_SHEET },
        { "leaderboard", GameOverPage.NAME, "", LocalGamesService.LEADERBOARD_SHEET },
        { "achievements", GameOverPage.NAME, "", LocalGamesService.ACHIEVEMENTS_SHEET },
        { "permission", MenuPage.NAME, "", LocalPermissions.SHEET },
        // Headless there is no window to capture, so nothing is shared and no sheet opens (the window's run is in ShareTests).
        { "share", MenuPage.NAME, "", "" },
        { "shop", ShopPage.NAME, "", "" },
        { "shop-legs", ShopPage.NAME, "", "" },
        { "shop-face", ShopPage.NAME, "", "" },
        { "coin-box", ShopPage.NAME, "", "" },
        { "shop-characters", ShopPage.NAME, "", "" },
        { "store-sheet", ShopPage.NAME, "", LocalStore.SHEET },
        { "banner", MenuPage.NAME, "", "" },
        { "gameover-offers", GameOverPage.NAME, "", "" },
        { "gameover-0-offers", GameOverPage.NAME, "", "" },
        { "gameover-1-offer", GameOverPage.NAME, "", "" },
        { "gameover-2-offers", GameOverPage.NAME, "", "" },
        { "gift-coins", GameOverPage.NAME, "", "" },
        { "interstitial", GameOverPage.NAME, "", "Interstitial" },
        { "rewarded", MenuPage.NAME, "", "RewardedVideo" },
        { "revive", GameOverPage.NAME, "", "" },
        { "free-gift", MenuPage.NAME, "", "" },
        { "free-gift-opened", MenuPage.NAME, "", "" },
        { "character-gift", MenuPage.NAME, "", "" },
        { "character-gift-van", MenuPage.NAME, "", "" },
        { "rate", GameOverPage.NAME, RateService.QUESTION, "" },
    };

    /// <summary>
    /// The --frames limit is a backstop, not the expected end: the scenario has to ask to quit
    /// before reaching it. The general checks come first and hold for each row; the conditional
    /// ones below tell apart scenarios whose rows are identical.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScenarioSettlesOnItsScreen_AndEndsTheRunItself(string scenario, string page, string dialog, string sheet)
    {
        // Headless frames run far faster than the clock; the thumbnail waits for real downloads from the site.
        int limit = scenario.StartsWith("menu-thumbnail") ? 100_000 : 3000;
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--headless", "--scenario", scenario, "--frames", $"{limit}", "--data-dir", folder, "--report", "json"], stdout, new StringWriter()));

        Assert.True(Application.isQuitRequested, "the scenario asked to quit once settled");
        // Both ends are inclusive: with a limit of 3000 a run passes at 60 to 2999 frames, so one
        // that used up its limit fails even if its screen is right.
        Assert.InRange(GameTime.frameCount, 60, limit - 1);
        Assert.Equal(page, Page);
        Assert.Equal(dialog, Dialog);
        Assert.False(UI.Instance!.isLoading);
        var levels = Controller.self!.levelController;
        // The HUD is a run in play, not one that has ended in the time the screen took to settle.
        if (scenario is "hud" or "hud-large-text" or "hud-colour-safe" or "fall" or "swing" or "boss") Assert.True(GlobalData.isInGamePlay && !GlobalData.isGameOver);
        // The moments of play are held still where they were reached.
        var player = Controller.self!.playerController;
        // Caught midway: the fall has begun after a swing, and isFallen has not yet been set.
        if (scenario == "fall") Assert.True(player.isFalling && player.isSwinged && !player.isFallen);
        if (scenario == "swing") Assert.True(player.isSwinging);
        // Comparing with true makes a missing missile or warning count as not active, so the
        // assertion fails rather than throwing.
        if (scenario == "boss")
            Assert.True(Controller.self.bossController.missileObj?.activeSelf == true && UIGamePlay.warning?.activeSelf == true);
        if (scenario is "fall" or "swing" or "boss" or "explosion" or "finish") Assert.True(GameTime.isHeld);
        if (scenario == "explosion") Assert.True(player.playerDestroyParticle.activeSelf);
        // Held with the camera close before the gate it finished through, whose posts are no longer drawn.
        if (scenario == "finish")
        {
            Assert.True(levels.isSuccess);
            var group = Controller.self.platformController.lastTarget!.GetComponentInParent<TargetsView>()!;
            // Assert.Single also demands that the gate's group holds exactly one HideWhenNear; its
            // first renderer must be switched off.
            Assert.False(Assert.Single(group.gameObject.GetComponentsInChildren<HideWhenNear>()).renderers[0].enabled);
        }
        // Both scenarios end on the game-over page with no dialog or sheet, so isSuccess is what
        // separates them: true for "completed", false for "failed".
        if (scenario is "completed" or "failed") Assert.Equal(scenario == "completed", levels.isSuccess);
        if (scenario == "settings") Assert.False(UIMenu.Instance!.menuButtons.activeSelf);
        // The counterpart of the "revive" check below: the same page, told apart by whether the
        // revive panel shows.
        if (scenario == "failed") Assert.False(UIGameOver.Instance!.revivePanel!.gameObject.activeSelf);
        if (scenario == "banner") Assert.True(AdService.ReservedHeight() > 0);
        if (scenario == "revive") Assert.True(UIGameOver.Instance!.revivePanel!.gameObject.activeSelf);
        if (scenario.StartsWith("gameover-")) OffersShowCentred(scenario);
        // This message is in IncentivePopUp, not in the PopUp that Dialog reads, which is why the
        // scenario's row has an empty dialog text.
        if (scenario == "gift-coins")
            Assert.True(IncentivePopUp.Instance!.IsOpen() && IncentivePopUp.Instance.details.text == Catalogue.FREE_GIFT_MESSAGE);
        if (scenario == "free-gift") Assert.NotNull(UIFreeGift.Instance);
        if (scenario == "free-gift-opened")
        {
            // Paid out: the box gone, the amount shown over its rays.
            var gift = UIFreeGift.Instance!;
            Assert.True(gift.isToClose && !gift.UIGiftBox.activeSelf && gift.UIGiftValue.gameObject.activeSelf && gift.rays!.activeSelf);
            Assert.Equal("20", gift.UIGiftValue.text);
        }
        if (scenario == "character-gift-van")
        {
            var gift = UICharacterGift.Instance!;
            // Unlike the opened free gift, the box is still showing here. The position is compared
            // exactly, so the car must have arrived at its parent's origin, not merely be near it.
            Assert.True(gift.isToClose && gift.UIGiftBox.activeInHierarchy && gift.UICar.transform.localPosition == Vector3.Zero);
        }
        if (scenario == "character-gift")
        {
            // The item it sold, bought, revealed and named.
            var gift = UICharacterGift.Instance!;
            // The item is asked of the gift itself rather than named here, so the check holds
            // whichever item was offered.
            Assert.True(gift.isToClose && StoreManager.IsPurchased(gift.offered!.id));
            Assert.Equal(UICharacterGift.UNLOCKED, gift.message!.text);
            Assert.True(gift.item.gameObject.activeInHierarchy && gift.itemPicture!.sprite != null && gift.itemTitle!.text != "");
        }
        if (scenario == "shop-characters")
        {
            var showcase = UI.Instance!.currentActivePage!.GetComponent<UIShowcase>()!;
            Assert.True(showcase.isShowingCharacters);
            // The label and the saved setting are checked on the same slot, index 1, so a
            // character marked as worn must also be the one stored.
            Assert.Equal(UIShowcase.WORN, showcase.stateLabels[1].text);
            Assert.Equal(showcase.items[1].id, Settings.GetString(HeroOutfit.CHARACTER_KEY));
        }
        // No open sheet is null in the overlay but "" in the table, hence the conversion.
        Assert.Equal(sheet, AppServices.Current.overlay.openSheet ?? "");
        if (scenario.StartsWith("menu-thumbnail"))
        {
            var promotion = CrossPromotion.Instance!;
            Assert.True(promotion.thumbnail.enabled && promotion.thumbnail.texture != null && promotion.thumbnailBG.activeSelf);
            // The two thumbnail scenarios have equal rows, so the promoted build is what proves
            // each reached its own picture.
            Assert.Equal(scenario == "menu-thumbnail" ? "com.quorvane.paperpilot" : "com.quorvane.rooftopdash", promotion.thumbnailBuildID);
        }
        if (scenario.StartsWith("shop"))
        {
            // The prefix takes in "shop-characters" as well, which falls to the default and
            // expects SHIRT like plain "shop". "coin-box" and "store-sheet" share the page but
            // skip this block.
            var expected = scenario switch { "shop-legs" => ItemCategory.PANT, "shop-face" => ItemCategory.FACE, _ => ItemCategory.SHIRT };
            Assert.Equal(expected, UIPurchase.Instance!.currentCategory);
            // The coin shows after a price in coins and nowhere else: the locked head has one, the worn shirt not.
            var buy = UI.Instance!.currentActivePage!.Find("BottomBar/PartControls/Buy")!;
            // Comparing two booleans checks both directions: "shop-face" must show the coin and
            // the price prefix, and the other shop scenarios must show neither.
            Assert.Equal(scenario == "shop-face", buy.Find("Coin")!.activeSelf);
            Assert.Equal(scenario == "shop-face", buy.Find("Label")!.GetComponent<UiText>()!.text.StartsWith(PriceCoin.PRICE_PREFIX));
        }
        // Worked out for every row, so it also proves the coin box stays shut elsewhere.
        // "gift-coins" opens the same pop-up, yet must leave coinPopUpBox inactive.
        bool coinBox = IncentivePopUp.Instance!.IsOpen() && IncentivePopUp.Instance.coinPopUpBox.activeSelf;
        Assert.Equal(scenario is "coin-box" or "store-sheet", coinBox);
    }

    /// <summary>The offers each game-over scenario reaches, and that those showing sit side by side in the middle of their row.</summary>
    private static void OffersShowCentred(string scenario)
    {
        var screen = UIGameOver.Instance!;
        // The order matters twice: it lines up with the flags in expected, and it is the
        // left-to-right order the spacing check below requires.
        var offers = new[] { screen.watchAd!, screen.freeGift!, screen.unlockItem! };
        bool[] expected = scenario switch
        {
            "gameover-0-offers" => [false, false, false],
            "gameover-1-offer" => [true, false, false],
            "gameover-2-offers" => [true, false, true],
            _ => [true, true, true],
        };
        Assert.Equal(expected, offers.Select(o => o.activeSelf));
        var xs = offers.Where(o => o.activeSelf).Select(o => UiRect.Of(o).anchoredPosition.X).ToArray();
        if (xs.Length == 0) return;
        // Positions that balance around zero add up to zero, compared to one decimal place. Two
        // offers at -115 and 115 pass; both moved right by 10 give 20 and fail.
        Assert.Equal(0, xs.Sum(), 1);
        float width = UiRect.Of(offers[0]).sizeDelta.X;
        // The first offer's width stands for all of them. With a width of 200, neighbouring
        // positions must be 200 to 260 apart, so equally wide offers never overlap and leave a gap
        // of at most 60. A negative step, meaning a swapped order, fails too.
        for (int i = 1; i < xs.Length; i++) Assert.InRange(xs[i] - xs[i - 1], width, width + 60);
    }

    /// <summary>
    /// Both lists are sorted and compared whole, so a missing, surplus or repeated row fails, while
    /// the order of the table is free.
    /// </summary>
    [Fact]
    public void EveryScenarioHasAScreenToCheck()
        => Assert.Equal(ScreenScenario.Names.Order(), Screens.Select(row => (string)row[0]).Order());
}
