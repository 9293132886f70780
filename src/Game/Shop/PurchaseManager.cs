using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Shop;

/// <summary>
/// The shop's bridge to the store: grants the base parts at start and, once the store has started, the
/// default character; then starts what waits for the store (ads, push) and refreshes the coin labels after
/// every purchase. It listens only while enabled, so a reloaded scene has exactly one listener: after a
/// failed store start and any number of reloads, a success starts everything once. It sells the whole
/// characters of the showcase and is the one writer of their group's key.
/// </summary>
public sealed class PurchaseManager : Behaviour
{
    public const string DEFAULT_CHARACTER = "char0";
    /// <summary>The parts every player owns: index 0 of each category.</summary>
    public static readonly string[] BaseParts = ["H_base", "L_base", "T_base"];

    public static PurchaseManager? Instance => Registry.Get<PurchaseManager>();

    /// <summary>Raised after each whole-character choice that was not turned away: the item, and whether coins were short.</summary>
    public static event Action<ItemInfo, bool>? OnSelectItem
    {
        add => GameState.Current.onSelectItem += value;
        remove => GameState.Current.onSelectItem -= value;
    }

    private bool listensToPurchases;

    protected override void Awake() => Registry.Claim(this);

    protected override void OnEnable()
    {
        StoreManager.OnStoreInitialized += OnStoreInitialized;
        // The store started before this scene: its start-up chain ran then, only the purchase listener is new.
        if (StoreManager.IsStoreStarted) ListenToPurchases();
    }

    protected override void OnDisable()
    {
        StoreManager.OnStoreInitialized -= OnStoreInitialized;
        if (listensToPurchases) StoreManager.OnPurchaseComplete -= OnPurchaseComplete;
        listensToPurchases = false;
    }

    protected override void Start()
    {
        foreach (var id in BaseParts)
            if (!StoreManager.IsPurchased(id)) StoreManager.GiveProduct(id, 1);
    }

    private void ListenToPurchases()
    {
        if (listensToPurchases) return;
        listensToPurchases = true;
        StoreManager.OnPurchaseComplete += OnPurchaseComplete;
    }

    private void OnStoreInitialized()
    {
        ListenToPurchases();
        if (!StoreManager.IsPurchased(DEFAULT_CHARACTER)) StoreManager.GiveProduct(DEFAULT_CHARACTER, 1);
        Log.Info("OnStoreInitialized");
        AdService.Instance?.Init();
        AdService.CheckToRemoveAd();
        PushNotification.Init();
    }

    /// <summary>After every credit or purchase, whatever its outcome. Runs on every coin picked up: allocation-free.</summary>
    private void OnPurchaseComplete(string id, bool success)
    {
        int balance = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        UIGamePlayCurrency.UpdateCurrency(balance);
        UIPurchasePageCurrency.UpdateCurrency(balance);
        AdService.CheckToRemoveAd();
        // Coins credited on the game-over page may bring the unlock offer in; during play it returns at once.
        IncentiveService.Instance?.CheckOffer();
    }

    /// <summary>
    /// Chooses a whole character: an owned one is worn; a locked one is bought for coins and worn, unless
    /// <paramref name="ignoreBuying"/> (then nothing happens at all); with too few coins it stays locked and the
    /// event says so. The store's coin check is the one that counts: with the shop's 100 coins but a dearer
    /// price, nothing is worn for nothing.
    /// </summary>
    public void Select(ItemInfo info, bool ignoreBuying)
    {
        string id = info.id;
        bool notEnoughCurrency = false;
        if (StoreManager.IsPurchased(id))
        {
            Wear(info);
        }
        else if (ignoreBuying)
        {
            return;
        }
        else if (StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY) >= Catalogue.CHARACTER_PRICE)
        {
            StoreManager.Buy(id);
            if (StoreManager.IsPurchased(id))
            {
                Wear(info);
                var sound = SoundManager.Instance;
                sound?.PlaySound(sound.celebrate);
            }
            else notEnoughCurrency = true;
        }
        else notEnoughCurrency = true;
        GameState.Current.onSelectItem?.Invoke(info, notEnoughCurrency);
    }

    private static void Wear(ItemInfo info)
    {
        info.locker?.SetActive(false);
        Settings.SetString(info.key, info.id);
        HeroOutfit.WearCharacter();
    }

    /// <summary>
    /// Whether a whole character or a part is for sale that the balance pays for. Only coin-priced items count: ad
    /// removal, bought for money, is no character to unlock.
    /// </summary>
    public static bool IsCharacterAvailable()
    {
        var store = StoreManager.instance;
        if (store == null) return false;
        int balance = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        foreach (var p in store.nonConsumableProducts)
            if (p.currencyType == CurrencyType.VIRTUAL && balance >= p.price && !StoreManager.IsPurchased(p.id)) return true;
        return false;
    }

    public static void RestorePurchase() => StoreManager.Restore();

    public static void RemoveAd() => StoreManager.BuyRemoveAd();
}
