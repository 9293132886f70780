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
    private readonly string folder = Directory.CreateTempSubdirectory("scenario-test-").FullName;

    public void Dispose()
    {
        AppState.Reset();
        Directory.Delete(folder, recursive: true);
    }

    private static string Page => UI.Instance?.currentPageName ?? "";
    private static string Dialog => PopUp.Instance is { } p && p.IsOpen() ? p.details.text : "";

    /// <summary>What the screen of each scenario shows when it has settled: page, dialog text, platform sheet.</summary>
    public static TheoryData<string, string, string, string> Screens => new()
    {
        { "menu", MenuPage.NAME, "", "" },
        { "settings", MenuPage.NAME, "", "" },
        { "exit", MenuPage.NAME, Navigation.EXIT_QUESTION, "" },
        { "hud", HudPage.NAME, "", "" },
        { "pause", HudPage.NAME, GamePause.PAUSED, "" },
        { "completed", GameOverPage.NAME, "", "" },
        { "failed", GameOverPage.NAME, "", "" },
        { "fall", HudPage.NAME, "", "" },
        { "swing", HudPage.NAME, "", "" },
        { "boss", HudPage.NAME, "", "" },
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
        { "interstitial", GameOverPage.NAME, "", "Interstitial" },
        { "rewarded", MenuPage.NAME, "", "RewardedVideo" },
        { "revive", GameOverPage.NAME, "", "" },
        { "free-gift", MenuPage.NAME, "", "" },
        { "character-gift", MenuPage.NAME, "", "" },
        { "rate", GameOverPage.NAME, RateService.QUESTION, "" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScenarioSettlesOnItsScreen_AndEndsTheRunItself(string scenario, string page, string dialog, string sheet)
    {
        // Headless frames run far faster than the clock; the thumbnail waits for real downloads from the site.
        int limit = scenario.StartsWith("menu-thumbnail") ? 100_000 : 3000;
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--headless", "--scenario", scenario, "--frames", $"{limit}", "--data-dir", folder, "--report", "json"], stdout, new StringWriter()));

        Assert.True(Application.isQuitRequested, "the scenario asked to quit once settled");
        Assert.InRange(GameTime.frameCount, 60, limit - 1);
        Assert.Equal(page, Page);
        Assert.Equal(dialog, Dialog);
        Assert.False(UI.Instance!.isLoading);
        var levels = Controller.self!.levelController;
        // The HUD is a run in play, not one that has ended in the time the screen took to settle.
        if (scenario is "hud" or "fall" or "swing" or "boss") Assert.True(GlobalData.isInGamePlay && !GlobalData.isGameOver);
        // The moments of play are held still where they were reached.
        var player = Controller.self!.playerController;
        if (scenario == "fall") Assert.True(player.isFalling && player.isSwinged && !player.isFallen);
        if (scenario == "swing") Assert.True(player.isSwinging);
        if (scenario == "boss")
            Assert.True(Controller.self.bossController.missileObj?.activeSelf == true && UIGamePlay.warning?.activeSelf == true);
        if (scenario is "fall" or "swing" or "boss" or "finish") Assert.True(GameTime.isHeld);
        // Held with the camera close before the gate it finished through, whose posts are no longer drawn.
        if (scenario == "finish")
        {
            Assert.True(levels.isSuccess);
            var group = Controller.self.platformController.lastTarget!.GetComponentInParent<TargetsView>()!;
            Assert.False(Assert.Single(group.gameObject.GetComponentsInChildren<HideWhenNear>()).renderers[0].enabled);
        }
        if (scenario is "completed" or "failed") Assert.Equal(scenario == "completed", levels.isSuccess);
        if (scenario == "settings") Assert.False(UIMenu.Instance!.menuButtons.activeSelf);
        if (scenario == "failed") Assert.False(UIGameOver.Instance!.revivePanel!.gameObject.activeSelf);
        if (scenario == "banner") Assert.True(AdService.ReservedHeight() > 0);
        if (scenario == "revive") Assert.True(UIGameOver.Instance!.revivePanel!.gameObject.activeSelf);
        if (scenario == "gameover-offers")
            Assert.True(UIGameOver.Instance!.watchAd!.activeSelf && UIGameOver.Instance.freeGift!.activeSelf && UIGameOver.Instance.unlockItem!.activeSelf);
        if (scenario == "free-gift") Assert.NotNull(UIFreeGift.Instance);
        if (scenario == "character-gift")
        {
            // The item it sold, bought, revealed and named.
            var gift = UICharacterGift.Instance!;
            Assert.True(gift.isToClose && StoreManager.IsPurchased(gift.offered!.id));
            Assert.Equal(UICharacterGift.UNLOCKED, gift.message!.text);
            Assert.True(gift.item.gameObject.activeInHierarchy && gift.itemPicture!.sprite != null && gift.itemTitle!.text != "");
        }
        if (scenario == "shop-characters")
        {
            var showcase = UI.Instance!.currentActivePage!.GetComponent<UIShowcase>()!;
            Assert.True(showcase.isShowingCharacters);
            Assert.Equal(UIShowcase.WORN, showcase.stateLabels[1].text);
            Assert.Equal(showcase.items[1].id, Settings.GetString(HeroOutfit.CHARACTER_KEY));
        }
        Assert.Equal(sheet, AppServices.Current.overlay.openSheet ?? "");
        if (scenario.StartsWith("menu-thumbnail"))
        {
            var promotion = CrossPromotion.Instance!;
            Assert.True(promotion.thumbnail.enabled && promotion.thumbnail.texture != null && promotion.thumbnailBG.activeSelf);
            Assert.Equal(scenario == "menu-thumbnail" ? "com.quorvane.paperpilot" : "com.quorvane.rooftopdash", promotion.thumbnailBuildID);
        }
        if (scenario.StartsWith("shop"))
        {
            var expected = scenario switch { "shop-legs" => ItemCategory.PANT, "shop-face" => ItemCategory.FACE, _ => ItemCategory.SHIRT };
            Assert.Equal(expected, UIPurchase.Instance!.currentCategory);
        }
        bool coinBox = IncentivePopUp.Instance!.IsOpen() && IncentivePopUp.Instance.coinPopUpBox.activeSelf;
        Assert.Equal(scenario is "coin-box" or "store-sheet", coinBox);
    }

    [Fact]
    public void EveryScenarioHasAScreenToCheck()
        => Assert.Equal(ScreenScenario.Names.Order(), Screens.Select(row => (string)row[0]).Order());
}
