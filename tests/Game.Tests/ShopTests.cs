/*
 * Runs the shop page inside a loaded game scene and checks it from three sides: the labels and
 * objects on the page, the values in Settings, and the balance and ownership that StoreManager
 * reports. The constructor builds a fresh GameplayHost with zero coins for the test, and Dispose
 * releases it. Most of the flow goes through OpenShop, which taps the Shop button and waits for
 * the page, after which Press and Control look up paths on whatever page is then active. Settings,
 * UI and the store are reached through static members, so a test that needs a certain balance,
 * worn part or catalogue sets it up before opening the shop.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Tests;

/// <summary>The shop on the real scene, opened and used through its buttons.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// The same string is the Settings key used to seed a balance and the currency id passed to
    /// StoreManager.GetBalance, so a seeded value can be compared directly with what the store
    /// reports.
    /// </summary>
    private const string Coins = StoreManager.DEFAULT_VIRTUAL_CURENCY;
    private readonly GameplayHost host;

    public ShopTests()
    {
        // The balance is written through beforeLoad so that the scene starts from zero coins.
        // Tests that need money overwrite it later, before they open the shop.
        host = new GameplayHost(beforeLoad: () => Settings.SetInt(Coins, 0));
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a page change the same path is searched on the new
    /// page. Objects that must be compared before and after an action are therefore kept in locals.
    /// </summary>
    private static SceneObject Page => UI.Instance!.currentActivePage!;

    private static SceneObject Control(string path) => UiHarness.Find(Page, path);

    /// <summary>
    /// Taps Shop on the active page, waits for the UIPurchase instance to exist and for loading to
    /// end, and then steps 30 more frames so that the page can settle. The wait is bounded by 120,
    /// so a shop that fails to open fails the assertion instead of hanging. The returned instance
    /// belongs to this opening of the page.
    /// </summary>
    private UIPurchase OpenShop()
    {
        host.Tap(Control("Shop"));
        Assert.True(host.StepUntil(() => UIPurchase.Instance != null && !UI.Instance!.isLoading, 120));
        host.Step(30);
        return UIPurchase.Instance!;
    }

    private void Press(string path) => host.Tap(Control(path));

    private static string BodyId(int index) => GameplayHost.Player.bodyMeshes[index].name;

    [Fact]
    public void TheMenuOpensTheShop_OnBodies_WithTheBasePartsWorn_AndPlayIsRefusedWhileItIsOpen()
    {
        var shop = OpenShop();
        Assert.Equal(ShopPage.NAME, UI.Instance!.currentPageName);
        Assert.True(GlobalData.isInPurchasePage);
        Assert.Contains("purchase_scene", host.Events());
        Assert.Equal(ItemCategory.SHIRT, shop.currentCategory);
        Assert.Equal("WORN", UiHarness.Text(Page, "BottomBar/PartControls/Buy/Label"));
        Assert.False(shop.locker.gameObject.activeSelf);
        // Compares references: the page must show the player's own mesh object, not an equal one.
        Assert.Same(GameplayHost.Player.bodyMeshes[0], shop.bodyMeshRenderer.mesh);
        // The hero's own figure gives way to the page's.
        Assert.False(GameplayHost.Player.playerView.bodyMeshRenderer.gameObject.activeInHierarchy);
        // Calls the Play handler directly instead of tapping, so the refusal has to come from the
        // handler's own logic and not from a hidden or covered button.
        Page.GetComponent<UIButton>()!.Play();
        host.Step();
        Assert.False(GlobalData.isInGamePlay);
    }

    /// <summary>
    /// Follows one purchase from start to finish: Next shows body 1, which is locked at 100 coins,
    /// Buy takes the balance from 100 to 0, and the bought part is then worn in a run.
    /// </summary>
    [Fact]
    public void BuyingA100CoinPartWith100Coins_LeavesNothing_OwnsIt_AndTheNextRunWearsIt()
    {
        Settings.SetInt(Coins, 100);
        var shop = OpenShop();
        Press("BottomBar/PartControls/Next");
        Assert.True(shop.locker.gameObject.activeSelf);
        Assert.Equal("BUY 100", UiHarness.Text(Page, "BottomBar/PartControls/Buy/Label"));
        // Showing a locked part must not change the worn one, so the stored index is still 0 here
        // and becomes 1 only after the purchase.
        Assert.Equal(0, Settings.GetInt(UIPurchase.bodyKey));
        // Both objects are fetched before buying, so the same two are seen switched on first and
        // switched off afterwards.
        var coin = Control("BottomBar/PartControls/Buy/Coin");
        var priceTag = Control("BottomBar/PartControls/BodyStrip/PutItemsUnderThisObject/Part1/Price");
        Assert.True(coin.activeSelf && priceTag.activeSelf);
        Press("BottomBar/PartControls/Buy");
        host.Step();
        Assert.False(coin.activeSelf || priceTag.activeSelf);
        Assert.Equal(0, StoreManager.GetBalance(Coins));
        Assert.True(StoreManager.IsPurchased(BodyId(1)));
        Assert.Equal(1, Settings.GetInt(UIPurchase.bodyKey));
        Assert.False(shop.locker.gameObject.activeSelf);
        Assert.Equal("0", UiHarness.Text(Page, "TopBar/Coins/CoinRoot/Balance"));

        Press("TopBar/Back");
        // Waits for the menu page and a GameManager together. The null-conditional access
        // tolerates frames in which there is no UI instance.
        Assert.True(host.StepUntil(() => UI.Instance?.currentPageName == MenuPage.NAME && GameManager.Instance != null, 300));
        host.Step(5);
        host.Play();
        Assert.Same(GameplayHost.Player.bodyMeshes[1], GameplayHost.Player.playerView.bodyMeshRenderer.mesh);
    }

    [Theory]
    [InlineData("BodyStrip", ItemCategory.SHIRT)]
    [InlineData("LegsStrip", ItemCategory.PANT)]
    [InlineData("HeadStrip", ItemCategory.FACE)]
    public void EachTileOfAPartStrip_ShowsThatPartsOwnPicture_AndItsPriceInCoinsWhileLocked(string strip, ItemCategory category)
    {
        var shop = OpenShop();
        shop.OnCategoryChange(category);
        host.Step(2);
        // Inactive tiles are included so that the count and order can be matched against the full
        // mesh list.
        var tiles = Control("BottomBar/PartControls/" + strip).GetComponentsInChildren<PartTile>(includeInactive: true);
        var parts = category switch
        {
            ItemCategory.PANT => GameplayHost.Player.legMeshes,
            ItemCategory.FACE => GameplayHost.Player.headMeshes,
            _ => GameplayHost.Player.bodyMeshes,
        };
        // The tile ids must equal the mesh names in the same order, which ties a tile's position
        // to the index of its part.
        Assert.Equal(parts.Select(m => m.name), tiles.Select(t => t.id));
        var pictures = tiles.Select(t => t.gameObject.Find("Picture")!.GetComponent<UiImage>()!.sprite).ToList();
        Assert.All(pictures, Assert.NotNull);
        // If two tiles shared a sprite, the distinct count would fall below the tile count.
        Assert.Equal(tiles.Count, pictures.Distinct().Count());
        foreach (var tile in tiles)
        {
            bool owned = StoreManager.IsPurchased(tile.id);
            Assert.Equal(!owned, tile.priceTag.activeSelf);
            // A locked part must have a catalogue entry here, because its price is read from
            // there; a missing entry would throw and fail the test.
            if (!owned) Assert.Equal(NumberText.Of(StoreManager.instance!.CoinItem(tile.id)!.price), tile.priceText.text);
        }
    }

    /// <summary>
    /// Sorting the sprite names makes the check independent of where the icons sit on the wheel. A
    /// missing, repeated or extra category would change the list.
    /// </summary>
    [Fact]
    public void TheCategoryWheelShowsEachCategoryOnce()
    {
        OpenShop();
        var icons = Control("PartsView/CategoryWheel").GetComponentsInChildren<CircleTestItem>().Select(i => i.iconImg!.sprite!.name).ToList();
        Assert.Equal(["purchase_face", "purchase_legs", "purchase_shirt"], icons.Order());
    }

    public static TheoryData<string, int, int?> ShortOfCoins => new()
    {
        // case, balance, catalogue price of the part (null: not in the catalogue)
        { "one coin short", 99, 100 },
        { "priced above the balance, though over 100", 120, 150 },
        { "not sold at all", 5000, null },
    };

    [Theory]
    [MemberData(nameof(ShortOfCoins))]
    public void ALockedPartThatCannotBePaidFor_StaysLocked_AndIsNotWorn(string why, int balance, int? price)
    {
        // The catalogue is changed before the shop opens, so the page is built with the test's
        // price, or without the item at all. The 120 against 150 case shows that the balance is
        // compared with the actual price and not with a fixed 100.
        var store = StoreManager.instance!;
        var item = store.CoinItem(BodyId(1))!;
        if (price is int p) item.price = p;
        else store.nonConsumableProducts = Array.FindAll(store.nonConsumableProducts, n => n != item);
        Settings.SetInt(Coins, balance);
        var shop = OpenShop();
        var counter = shop.coinRoot;
        Press("BottomBar/PartControls/Next");
        Press("BottomBar/PartControls/Buy");

        Assert.Equal(balance, StoreManager.GetBalance(Coins));
        Assert.False(StoreManager.IsPurchased(BodyId(1)), why);
        Assert.Equal(0, Settings.GetInt(UIPurchase.bodyKey));
        Assert.True(shop.locker.gameObject.activeSelf);
        var popUp = IncentivePopUp.Instance!;
        bool offered = price != null;
        if (offered)
        {
            // Short of coins: the coin offer opens and the counter shakes with its sound.
            host.Step(3);
            // Three frames after the refused purchase the counter must be 1 to 9 units left of its
            // rest position. Thirty frames later it must be back at exactly 0, so the shake may
            // not leave an offset behind.
            Assert.InRange(counter.localPosition.X, -9f, -1f);
            Assert.True(SoundManagerIsPlaying(s => s.notEnoughVC));
            host.Step(30);
            Assert.True(popUp.IsOpen() && popUp.coinPopUpBox.activeSelf);
            Assert.Equal(0f, counter.localPosition.X);
        }
        else
        {
            // Stepping before the check gives a delayed pop-up time to appear; a part that is not
            // sold must not lead to a coin offer.
            host.Step(30);
            Assert.False(popUp.IsOpen());
        }
    }

    /// <summary>
    /// The selector picks one audio source from the sound manager, and a missing source counts as
    /// not playing.
    /// </summary>
    private static bool SoundManagerIsPlaying(Func<Audio.SoundManager, AudioSource?> slot)
        => slot(Audio.SoundManager.Instance!)?.isPlaying == true;

    /// <summary>
    /// Prev from index 0 wraps to the last body and Next wraps back to 0. The last body is locked,
    /// so the stored index stays at 0 while it is on show.
    /// </summary>
    [Fact]
    public void Stepping_Wraps_WearsOwnedPartsAtOnce_AndKeepsTheWornPartOnALockedOne()
    {
        var shop = OpenShop();
        int bodies = GameplayHost.Player.bodyMeshes.Length;
        Press("BottomBar/PartControls/Prev");
        Assert.Equal(bodies - 1, shop.currentBodyIndex);
        Assert.True(shop.locker.gameObject.activeSelf);
        Assert.Equal(0, Settings.GetInt(UIPurchase.bodyKey));
        Press("BottomBar/PartControls/Next");
        Assert.Equal(0, shop.currentBodyIndex);
        Assert.False(shop.locker.gameObject.activeSelf);

        // An owned part of the legs is worn as soon as it is shown.
        string legs2 = GameplayHost.Player.legMeshes[2].name;
        // Ownership is stored as 1 under the part's name, so this grants the legs without spending
        // coins. Two presses of Next then lead from index 0 to 2, where the part is stored as worn
        // with no purchase step.
        Settings.SetInt(legs2, 1);
        shop.OnCategoryChange(ItemCategory.PANT);
        Press("BottomBar/PartControls/Next");
        Press("BottomBar/PartControls/Next");
        Assert.Equal(2, Settings.GetInt(UIPurchase.legKey));
        Assert.Same(GameplayHost.Player.legMeshes[2], shop.legMeshRenderer.mesh);
    }

    [Theory]
    [InlineData(100, ItemCategory.PANT, "LegsStrip")] // up one slot: the legs below the centre come into it
    [InlineData(-100, ItemCategory.FACE, "HeadStrip")]
    [InlineData(10, ItemCategory.SHIRT, "BodyStrip")] // a short drag: the icons go a fifth of the way and snap back
    public void DraggingTheWheel_OnThePage_ChangesTheCategoryBrowsed(float up, ItemCategory category, string strip)
    {
        var shop = OpenShop();
        var wheel = Control("PartsView/CategoryWheel");
        var at = UiRect.Of(wheel).screenCenter;
        Input.SetPointerPosition(at);
        Input.SetButton(0, true);
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // The offset is a fixed 12 pixels plus a growing share of the drag. With up = 100 the
            // pointer stands at 32, 52, 72, 92 and 112 pixels from the centre; with up = 10 it
            // stands at 14, 16, 18, 20 and 22.
            Input.SetPointerPosition(at + new System.Numerics.Vector2(0, Math.Sign(up) * 12 + up * i / 5));
            host.Step();
        }
        Input.SetButton(0, false);
        // The wheel gets 20 frames after the release to come to rest before the category is read.
        host.Step(20);
        Assert.Equal(category, shop.currentCategory);
        Assert.True(Control("BottomBar/PartControls/" + strip).activeSelf);
        Assert.False(shop.locker.gameObject.activeSelf);
        // A drag on the page is the page's: the hero does not start a run.
        Assert.False(GlobalData.isInGamePlay);
    }

    [Fact]
    public void RemoveAdsFromTheShop_GoesThroughTheStore_AndTheButtonGoesOnceAdsAreRemoved()
    {
        OpenShop();
        Assert.True(Control("BottomBar/RemoveAds").activeSelf);
        Press("BottomBar/RemoveAds");
        // The store's sheet is found by name in the scene and not under Page, so it is tapped
        // through its own object.
        var sheet = SceneObject.FindNamed(Platform.Local.LocalStore.SHEET)!;
        Assert.Equal("Remove Ads", sheet.Find("Sheet/Title")!.GetComponent<UiText>()!.text);
        host.Tap(sheet.Find("Sheet/Buy")!);
        Assert.True(StoreManager.IsPurchasedRemoveAd());
        Assert.False(Control("BottomBar/RemoveAds").activeSelf);
        Press("BottomBar/Restore");
        host.Step(2);
        Assert.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore.", Log.Lines);
    }

    [Fact]
    public void DraggingThePartStripOnePartAlong_ShowsThatPart_AndTheListComesToRestOnIt()
    {
        var shop = OpenShop();
        var strip = Control("BottomBar/PartControls/BodyStrip");
        var at = UiRect.Of(strip).screenCenter;
        Input.SetPointerPosition(at);
        Input.SetButton(0, true);
        host.Step();
        // One chip's spacing (170 canvas units) is 85 pixels at 540 × 960.
        for (int i = 1; i <= 5; i++)
        {
            // Five moves of 17 pixels to the left add up to 85, which brings the next part to the
            // centre.
            Input.SetPointerPosition(at - new System.Numerics.Vector2(85f * i / 5, 0));
            host.Step();
        }
        Input.SetButton(0, false);
        host.Step(40);
        Assert.Equal(1, shop.currentBodyIndex);
        Assert.Same(GameplayHost.Player.bodyMeshes[1], shop.bodyMeshRenderer.mesh);
        Assert.True(shop.locker.gameObject.activeSelf);
        Assert.Equal(0, Settings.GetInt(UIPurchase.bodyKey));
        var panel = shop.partStrips[0].scrollPanel;
        // Resting on part 1 means that the panel has moved one spacing, 170 canvas units, to the
        // left; a deviation of 1 unit is allowed.
        Assert.Equal(-170, panel.anchoredPosition.X, 1f);
    }

    [Fact]
    public void TheShopOpensOnTheWornParts_AndItsStripStaysOnThem()
    {
        // Both values are needed: the first makes body 2 owned, the second makes it the worn one.
        Settings.SetInt(BodyId(2), 1);
        Settings.SetInt(UIPurchase.bodyKey, 2);
        var shop = OpenShop();
        Assert.Equal(2, shop.currentBodyIndex);
        Assert.Same(GameplayHost.Player.bodyMeshes[2], shop.bodyMeshRenderer.mesh);
        Assert.Equal(2, shop.partStrips[(int)ItemCategory.SHIRT].minItemNum);
        // OpenShop has already stepped 30 frames, so an unchanged index shows that the strip did
        // not scroll away and store another part while settling.
        Assert.Equal(2, Settings.GetInt(UIPurchase.bodyKey));
    }

    [Fact]
    public void TheGameOverPagesShopButton_OpensTheShop_AndBackReturnsToTheGameOverPage()
    {
        host.Play();
        host.Step(30);
        GameManager.Instance!.DoGameOver();
        Assert.True(host.StepUntil(() => UI.Instance!.currentPageName == GameOverPage.NAME && !UI.Instance.isLoading, 120));
        // The game-over page gets 150 frames before its Shop button is tapped. OpenShop cannot be
        // used here because the button has a different path on this page.
        host.Step(150);
        host.Tap(Control("Result/Shop"));
        Assert.True(host.StepUntil(() => UIPurchase.Instance != null && !UI.Instance!.isLoading, 120));
        host.PressBack();
        Assert.True(host.StepUntil(() => UI.Instance!.currentPageName == GameOverPage.NAME && !UI.Instance.isLoading, 120));
        // The figure was the page's: the hero is back.
        Assert.True(GameplayHost.Player.playerView.bodyMeshRenderer.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AStoredPartIndexOutsideItsList_ShowsPart0_AndSaysSo()
    {
        // Seeds an index beyond the head list. The page must fall back to part 0 and log the bad
        // value along with its key.
        Settings.SetInt(UIPurchase.headKey, 42);
        var shop = OpenShop();
        Assert.Equal(0, shop.currentHeadIndex);
        Assert.Contains(Log.Lines, l => l.Contains("Stored part index 42 under \"headKey\"") && l.Contains("the shop shows part 0"));
    }

    [Fact]
    public void ACoinPackBoughtFromTheShopsCoinBox_ShowsOnTheCounterAtOnce()
    {
        OpenShop();
        Press("TopBar/Coins");
        host.Step(30);
        var box = IncentivePopUp.Instance!.coinPopUpBox;
        Assert.Equal("$3.99", UiHarness.Text(box, "Pack5000/Buy/Price"));
        host.Tap(UiHarness.Find(box, "Pack5000/Buy"));
        var sheet = SceneObject.FindNamed(Platform.Local.LocalStore.SHEET)!;
        host.Tap(sheet.Find("Sheet/Buy")!);
        // The balance starts at zero, so the pack alone accounts for the 5000. No further frame is
        // stepped between the tap and the counter check.
        Assert.Equal(5000, StoreManager.GetBalance(Coins));
        Assert.Equal("5000", UiHarness.Text(Page, "TopBar/Coins/CoinRoot/Balance"));
        // The back key closes the coin box; the shop stays.
        host.PressBack();
        host.Step(30);
        Assert.False(IncentivePopUp.Instance.IsOpen());
        Assert.Equal(ShopPage.NAME, UI.Instance!.currentPageName);
    }
}
