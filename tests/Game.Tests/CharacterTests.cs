/*
 * Runs the character shop and the character gift in a real loaded scene, tapping named controls
 * and reading back the balance, the stored settings and the meshes on the hero. The constructor
 * builds one GameplayHost for each test and waits for the store, because coins and purchases are
 * read through it. Tests write coins and stored keys first and open the shop or the gift
 * afterwards. Page, Outfit and WornHead look their objects up again at each use, so they follow a
 * page change or a scene reload instead of keeping a dead reference.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Tests;

/// <summary>Whole characters: the shop's showcase, their purchase and wearing, and the character gift that sells them.</summary>
public sealed class CharacterTests : IDisposable
{
    /// <summary>
    /// The currency's name is also its settings key: tests write the balance with Settings.SetInt
    /// and read it back through StoreManager.GetBalance.
    /// </summary>
    private const string Coins = StoreManager.DEFAULT_VIRTUAL_CURENCY;
    private readonly GameplayHost host;

    public CharacterTests()
    {
        host = new GameplayHost();
        Assert.True(host.StepUntil(() => StoreManager.IsStoreStarted, 180), "the store did not start");
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    private static SceneObject Page => UI.Instance!.currentActivePage!;
    private static HeroOutfit Outfit => GameplayHost.Player.playerView.GetComponent<HeroOutfit>()!;
    private static Mesh WornHead => GameplayHost.Player.playerView.headMeshRenderer.mesh!;
    /// <summary>
    /// An unknown id gives null here, which then fails at the caller's first use of the look.
    /// </summary>
    private static CharacterLook Look(string id) => Array.Find(Outfit.looks, l => l.id == id)!;

    /// <summary>
    /// Needs the menu to be the current page, since the Shop button is searched for there.
    /// </summary>
    private UIShowcase OpenShowcase()
    {
        host.Tap(UiHarness.Find(Page, "Shop"));
        Assert.True(host.StepUntil(() => UIPurchase.Instance != null && !UI.Instance!.isLoading, 120));
        host.Step(30);
        // Page is looked up again and is the shop by now, so the tab is found there and not in the
        // menu.
        host.Tap(UiHarness.Find(Page, "CharactersTab"));
        return Page.GetComponent<UIShowcase>()!;
    }

    private void BackToTheMenu()
    {
        host.Tap(UiHarness.Find(Page, "TopBar/Back"));
        // The page name alone is not enough: the game manager must exist and loading must have
        // ended before the next tap or mesh check.
        Assert.True(host.StepUntil(() => UI.Instance?.currentPageName == MenuPage.NAME && GameManager.Instance != null && !UI.Instance.isLoading, 300));
        host.Step(5);
    }

    [Fact]
    public void TheShowcaseStandsEachCharacterUnderItsHolder_WithoutItsLightCone_AndLocksWhatIsNotOwned()
    {
        var showcase = OpenShowcase();
        host.Step();
        // Compares ids, order and count, so the loop below covers the whole catalogue.
        Assert.Equal(Catalogue.Characters.Select(c => c.id), showcase.items.Select(i => i.id));
        foreach (var item in showcase.items)
        {
            var model = item.holder!.Find(item.id)!.gameObject;
            Assert.Same(item.model, model);
            Assert.True(model.activeInHierarchy);
            // With no offset and unit scale of its own, the model's place and size come from its
            // holder.
            Assert.Equal(System.Numerics.Vector3.Zero, model.transform.localPosition);
            Assert.Equal(System.Numerics.Vector3.One, model.transform.localScale);
            Assert.False(model.Find(ItemInfo.LIGHT_CONE)!.activeSelf);
            // The default character is owned from the start, so its lock alone is hidden.
            Assert.Equal(item.id != PurchaseManager.DEFAULT_CHARACTER, item.locker!.activeSelf);
        }
        // The figure of parts makes way for the showcase, and comes back with the parts tab.
        Assert.False(UIPurchase.Instance!.headMeshRenderer.gameObject.activeInHierarchy);
        host.Tap(UiHarness.Find(Page, "PartsTab"));
        Assert.True(UIPurchase.Instance!.headMeshRenderer.gameObject.activeInHierarchy);
        // Asks activeInHierarchy because a holder may be hidden through a parent.
        Assert.False(showcase.items[0].holder!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The char2 rows bracket its price of 100: with 100 coins it is bought and 0 remain, with 99
    /// the event reports too few coins and all 99 stay. With ignoreBuying even 500 coins buy
    /// nothing and no event is raised. char0 is owned, so it is worn at a balance of 0.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, int, string> Selections => new()
    {
        // id, coins, ignoreBuying → raised, notEnoughCurrency, coins after, stored choice
        { "char0", 0, false, true, false, 0, "char0" },
        { "char0", 0, true, true, false, 0, "char0" },
        { "char2", 100, false, true, false, 0, "char2" },
        { "char2", 99, false, true, true, 99, "" },
        { "char2", 500, true, false, false, 500, "" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void SelectingACharacter_WearsAnOwnedOne_BuysALockedOneWithCoins_AndIgnoringBuyingLeavesALockedOneAlone(
        string id, int coins, bool ignoreBuying, bool raised, bool notEnough, int coinsAfter, string stored)
    {
        Settings.SetInt(Coins, coins);
        var showcase = OpenShowcase();
        var item = Array.Find(showcase.items, i => i.id == id)!;
        var heard = new List<(ItemInfo, bool)>();
        PurchaseManager.OnSelectItem += (info, short_) => heard.Add((info, short_));
        var sound = SoundManager.Instance!;
        Assert.False(sound.celebrate!.isPlaying);

        // Called directly, not through a tap, so that the test can choose ignoreBuying.
        PurchaseManager.Instance!.Select(item, ignoreBuying);

        // Assert.Single also returns the element, so this checks both that one event came and what
        // it carried.
        if (raised) Assert.Equal((item, notEnough), Assert.Single(heard));
        else Assert.Empty(heard);
        Assert.Equal(coinsAfter, StoreManager.GetBalance(Coins));
        Assert.Equal(stored, Settings.GetString(HeroOutfit.CHARACTER_KEY));
        // The stored choice stands for several results: a row that has one expects the character
        // worn, owned and unlocked, and a row without one expects none of these.
        Assert.Equal(stored != "", HeroOutfit.IsCharacterWorn);
        Assert.Equal(stored != "", StoreManager.IsPurchased(id));
        Assert.Equal(stored == "", item.locker!.activeSelf);
        // Only a character bought with coins is celebrated.
        Assert.Equal(coins != coinsAfter, sound.celebrate.isPlaying);
        // Gives the coin offer time to open; it is expected in the 99-coin row alone.
        host.Step(60);
        bool coinOffer = IncentivePopUp.Instance!.IsOpen() && IncentivePopUp.Instance.coinPopUpBox.activeSelf;
        Assert.Equal(notEnough, coinOffer);
    }

    [Fact]
    public void TappingALockedCard_BuysItWithCoins_TheNextRunWearsIt_UntilAPartIsChosenAgain()
    {
        Settings.SetInt(Coins, 100);
        var showcase = OpenShowcase();
        host.Tap(UiHarness.Find(Page, "Showcase/char3"));
        Assert.True(StoreManager.IsPurchased("char3"));
        Assert.Equal(UIShowcase.WORN, UiHarness.Text(Page, "Showcase/char3/State/Label"));
        // Wearing char3 must also refresh the other cards: char0 is still owned, so it offers to
        // be worn again.
        Assert.Equal(UIShowcase.WEAR, UiHarness.Text(Page, "Showcase/char0/State/Label"));
        Assert.Equal("BUY 100", UiHarness.Text(Page, "Showcase/char1/State/Label"));

        BackToTheMenu();
        Assert.Same(Look("char3").head, WornHead);
        host.Play();
        Assert.Same(Look("char3").body, GameplayHost.Player.playerView.bodyMeshRenderer.mesh);

        // The shop opens on what the hero wears; a part worn again takes the character off.
        // (The test key R reloads the scene at once.)
        Scenes.Load(0);
        Assert.True(host.StepUntil(() => UI.Instance?.currentPageName == MenuPage.NAME && GameManager.Instance != null && !UI.Instance.isLoading, 600));
        host.Step(5);
        host.Tap(UiHarness.Find(Page, "Shop"));
        Assert.True(host.StepUntil(() => UIPurchase.Instance != null && !UI.Instance!.isLoading, 120));
        host.Step(30);
        Assert.True(Page.GetComponent<UIShowcase>()!.isShowingCharacters);
        host.Tap(UiHarness.Find(Page, "PartsTab"));
        // The part is owned but hidden by the character, so the button offers to wear it and shows
        // no price.
        Assert.Equal("WEAR", UiHarness.Text(Page, "BottomBar/PartControls/Buy/Label"));
        host.Tap(UiHarness.Find(Page, "BottomBar/PartControls/Buy"));
        Assert.False(HeroOutfit.IsCharacterWorn);
        // Taking the character off clears the worn state but keeps the stored id.
        Assert.Equal("char3", Settings.GetString(HeroOutfit.CHARACTER_KEY));
        BackToTheMenu();
        Assert.Same(GameplayHost.Player.headMeshes[0], WornHead);
    }

    [Fact]
    public void AStoredCharacterThePlayerDoesNotOwn_IsNotWorn()
    {
        // Both keys claim that char2 is worn, yet it was never bought; Dress must check ownership,
        // fall back to the parts and log the refusal.
        Settings.SetString(HeroOutfit.CHARACTER_KEY, "char2");
        Settings.SetInt(HeroOutfit.CHARACTER_WORN_KEY, 1);
        GameplayHost.Player.Dress();
        Assert.Same(GameplayHost.Player.headMeshes[0], WornHead);
        Assert.Contains(Log.Lines, l => l.Contains("\"char2\" is not one the player owns"));
    }

    /// <summary>
    /// Needs a current page that has a UIButton, as the menu does; the frames let the panel come up
    /// before its instance is read.
    /// </summary>
    private UICharacterGift OpenGift()
    {
        Page.GetComponent<UIButton>()!.OpenCharacterGiftPanel();
        host.Step(30);
        return UICharacterGift.Instance!;
    }

    private void TapBox(UICharacterGift gift) => host.Tap(gift.UIGiftBox.Find("GiftBoxHolder/Box")!);

    [Fact]
    public void TheGiftShowsTheCharacterItSells_ItsCoinButtonBuysIt_AndItsBackButtonWearsIt()
    {
        // 130 coins less the price of 100 leave the 30 checked below.
        Settings.SetInt(Coins, 130);
        var gift = OpenGift();
        Assert.Equal("char1", gift.offered!.id);
        Assert.Equal("char1", gift.item.gameObject.name);
        Assert.Equal("ASTRO", gift.itemTitle!.text);
        Assert.NotNull(gift.itemPicture!.sprite);
        Assert.True(gift.item.locker!.activeSelf);
        Assert.Equal("UNLOCK 100", gift.UIUseCoinLabel!.text);

        host.Tap(gift.UIUseCoinButton!);
        Assert.True(StoreManager.IsPurchased("char1"));
        Assert.Equal(30, StoreManager.GetBalance(Coins));
        // The purchase is complete at the tap, but the panel may be left only once the box has
        // finished opening.
        Assert.False(gift.isToClose);
        // Counts only events equal to this name, so others may be present.
        Assert.Single(host.Events(), AnalyticsService.CHARACTER_UNLOCK_OFFER_TAKEN);
        // Not worn before the player leaves the panel.
        Assert.False(HeroOutfit.IsCharacterWorn);
        Assert.True(host.StepUntil(() => gift.isToClose, 180));
        Assert.Equal(UICharacterGift.UNLOCKED, gift.message!.text);
        Assert.False(gift.item.locker.activeSelf);

        host.Tap(gift.UIBackButton!);
        Assert.Null(UICharacterGift.Instance);
        Assert.Equal("char1", Settings.GetString(HeroOutfit.CHARACTER_KEY));
        Assert.True(HeroOutfit.IsCharacterWorn);
        Assert.Same(Look("char1").head, WornHead);
    }

    [Fact]
    public void ATapOnTheBoxOnlyOpensIt_AndTheBackButtonWearsNothingStillLocked()
    {
        // Enough coins to buy the character, so an unchanged balance proves that the box itself
        // never charges.
        Settings.SetInt(Coins, 100);
        var gift = OpenGift();
        TapBox(gift);
        Assert.False(gift.isToClose);
        // A second tap during the opening must neither buy nor disturb it.
        TapBox(gift);
        Assert.True(host.StepUntil(() => gift.isToClose, 180));
        Assert.Equal(100, StoreManager.GetBalance(Coins));
        Assert.False(StoreManager.IsPurchased("char1"));
        Assert.Equal(UICharacterGift.STILL_LOCKED, gift.message!.text);
        Assert.True(gift.item.locker!.activeSelf);
        Assert.DoesNotContain(AnalyticsService.CHARACTER_UNLOCK_OFFER_TAKEN, host.Events());

        host.Tap(gift.UIBackButton!);
        Assert.Equal("", Settings.GetString(HeroOutfit.CHARACTER_KEY));
        Assert.False(HeroOutfit.IsCharacterWorn);
        Assert.Same(GameplayHost.Player.headMeshes[0], WornHead);
    }

    [Fact]
    public void WithTooFewCoins_TheCoinButtonBuysNothing_AndTheBoxStaysShut()
    {
        Settings.SetInt(Coins, 40);
        var gift = OpenGift();
        Assert.NotNull(gift.offered);
        host.Tap(gift.UIUseCoinButton!);
        // Nothing is opened, so the panel can be left at once, without the wait a purchase needs.
        Assert.True(gift.isToClose);
        Assert.False(StoreManager.IsPurchased(gift.offered!.id));
        Assert.Equal(40, StoreManager.GetBalance(Coins));
        Assert.Equal(UICharacterGift.NOT_ENOUGH_COINS, gift.message!.text);
    }

    [Fact]
    public void AGiftThatSellsAPart_WearsItThroughTheShopsOwnOperation()
    {
        // With each character marked as owned, the gift has none left to sell and offers a part.
        foreach (var c in Catalogue.Characters) Settings.SetInt(c.id, 1);
        Settings.SetString(HeroOutfit.CHARACTER_KEY, "char2");
        Settings.SetInt(HeroOutfit.CHARACTER_WORN_KEY, 1);
        Settings.SetInt(Coins, 100);
        var gift = OpenGift();
        string part = gift.offered!.id;
        Assert.Null(Catalogue.CharacterOf(part));
        host.Tap(gift.UIUseCoinButton!);
        Assert.True(host.StepUntil(() => gift.isToClose, 180));
        host.Tap(gift.UIBackButton!);

        var player = GameplayHost.Player;
        var lists = new[] { (player.headMeshes, UIPurchase.headKey), (player.bodyMeshes, UIPurchase.bodyKey), (player.legMeshes, UIPurchase.legKey) };
        // A part's id is its mesh's name, so the list that holds it tells which settings key must
        // now point at it. No match would give a null list and fail on the next line.
        var (meshes, key) = Array.Find(lists, l => l.Item1.Any(m => m.name == part));
        Assert.Equal(part, meshes[Settings.GetInt(key)].name);
        Assert.False(HeroOutfit.IsCharacterWorn);
        // Wearing a part takes char2 off but leaves it stored, as in the shop.
        Assert.Equal("char2", Settings.GetString(HeroOutfit.CHARACTER_KEY));
    }
}
