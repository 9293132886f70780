using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Platform;

namespace TetherGlide.Game.Store;

/// <summary>Raised after every credit, purchase or failed coin purchase.</summary>
public delegate void PurchaseComplete(string id, bool success);

/// <summary>Raised once the purchasing framework has started.</summary>
public delegate void StoreInitialized();

/// <summary>
/// The single door to money and ownership: the coin balance and every ownership flag live in the stored
/// settings, one integer per key; an item is owned exactly when its key holds 1, or when the started store
/// holds a receipt for it. Coin-priced parts are sold here without the platform; coin packs and ad removal
/// go through the purchasing framework, which is started once per run of the app and whose controller
/// outlives scene reloads.
/// </summary>
public sealed class StoreManager : Behaviour, IStoreListener
{
    /// <summary>The currency id used when a product names none.</summary>
    public const string DEFAULT_VIRTUAL_CURENCY = "VIRTUAL_CURRENCY";
    /// <summary>Suffix of the ad-removal product id.</summary>
    public const string DEFAULT_REMOVE_AD = ".removead";
    /// <summary>The app's package identifier, the prefix of its store products.</summary>
    public const string PACKAGE_ID = "com.quorvane.tetherglidepro";
    public const string REMOVE_AD_ID = PACKAGE_ID + DEFAULT_REMOVE_AD;
    /// <summary>
    /// The store transactions already credited, written in the same settings save as their credit, so a
    /// transaction the store delivers again (the app died before it heard "completed") is not paid twice.
    /// </summary>
    public const string CREDITED_TRANSACTIONS_KEY = "STORE_CREDITED_TRANSACTIONS";
    /// <summary>A redelivery comes at the next start, so the last few ids are all that can matter.</summary>
    private const int KEPT_TRANSACTIONS = 32;

    private static bool isInitializing { get => GameState.Current.isStoreInitializing; set => GameState.Current.isStoreInitializing = value; }
    // The framework is started once per run of the app and answers whichever store manager is live by then.
    private static readonly IStoreListener liveListener = new LiveStoreManager();

    /// <summary>The scene's store manager; empty once its scene has been unloaded.</summary>
    public static StoreManager? instance => Registry.Get<StoreManager>();

    /// <summary>The framework's store controller once it has started; empty before. Survives scene reloads.</summary>
    public static IStoreController? m_StoreController { get => GameState.Current.storeController; private set => GameState.Current.storeController = value; }
    public static IStoreExtensions? m_StoreExtensionProvider { get => GameState.Current.storeExtensions; private set => GameState.Current.storeExtensions = value; }

    public static event PurchaseComplete? OnPurchaseComplete
    {
        add => GameState.Current.onPurchaseComplete += value;
        remove => GameState.Current.onPurchaseComplete -= value;
    }
    public static event StoreInitialized? OnStoreInitialized
    {
        add => GameState.Current.onStoreInitialized += value;
        remove => GameState.Current.onStoreInitialized -= value;
    }

    /// <summary>Coin packs sold through the platform store.</summary>
    public ConsumableProduct[] consumableProducts = [];
    /// <summary>Items bought once; the coin-priced ones are sold by <see cref="Buy"/> without the platform.</summary>
    public NonConsumableProduct[] nonConsumableProducts = [];
    public SubscriptionProduct[] subscriptionProducts = [];
    /// <summary>Whether the ad-removal product is offered.</summary>
    public bool isRemoveAd;

    protected override void Awake() => Registry.Claim(this);

    protected override void Start()
    {
        if (m_StoreController == null) InitializePurchasing();
    }

    public static bool IsStoreStarted => m_StoreController != null && m_StoreExtensionProvider != null;

    public bool IsInitialized() => IsStoreStarted;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        // A reload before the answer must not start the framework a second time.
        if (isInitializing) return;
        var catalogue = new List<ProductDefinition>();
        foreach (var c in consumableProducts)
        {
            if (c.virtualCurrencyID.Length == 0) c.virtualCurrencyID = DEFAULT_VIRTUAL_CURENCY;
            catalogue.Add(new ProductDefinition(c.id, ProductType.Consumable));
        }
        foreach (var n in nonConsumableProducts)
        {
            if (n.virtualCurrencyID.Length == 0) n.virtualCurrencyID = DEFAULT_VIRTUAL_CURENCY;
            if (n.currencyType == CurrencyType.REAL) catalogue.Add(new ProductDefinition(n.id, ProductType.NonConsumable));
        }
        // Listed once: when the scene already lists ad removal (so its purchase is stored), it is not added again.
        if (isRemoveAd && !catalogue.Exists(d => d.id == REMOVE_AD_ID))
            catalogue.Add(new ProductDefinition(REMOVE_AD_ID, ProductType.NonConsumable));
        foreach (var s in subscriptionProducts)
        {
            var ids = new Dictionary<string, string>
            {
                ["AppleAppStore"] = s.productNameAppleSubscription,
                ["GooglePlay"] = s.productNameGoogleSubscription,
            };
            catalogue.Add(new ProductDefinition(s.subscriptionID, ProductType.Subscription, ids));
        }
        isInitializing = true;
        AppServices.Current.store.Initialize(liveListener, catalogue);
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        isInitializing = false;
        if (IsInitialized()) return;
        Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        GameState.Current.onStoreInitialized?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        isInitializing = false;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    /// <summary>The stored amount under <paramref name="id"/>; 0 when absent. A negative amount (a hand-edited file) is mended to 0.</summary>
    public static int GetBalance(string id)
    {
        int balance = Settings.GetInt(id);
        if (balance >= 0) return balance;
        Log.Warn($"The stored balance of '{id}' was {balance}; it is mended to 0.");
        Settings.SetInt(id, 0);
        return 0;
    }

    /// <summary>Adds <paramref name="amount"/> under <paramref name="id"/> (coins, or 1 to grant an item) and raises the purchase event.</summary>
    public static void GiveProduct(string id, int amount)
    {
        Settings.SetInt(id, MathX.SaturatingAdd(GetBalance(id), amount));
        GameState.Current.onPurchaseComplete?.Invoke(id, true);
    }

    /// <summary>Owned when the started store holds its receipt, or when the stored flag is exactly 1.</summary>
    public static bool IsPurchased(string id)
    {
        if (IsStoreStarted && m_StoreController!.WithId(id) is { hasReceipt: true }) return true;
        return Settings.GetInt(id) == 1;
    }

    public static void BuyRemoveAd() => Buy(REMOVE_AD_ID);

    public static bool IsPurchasedRemoveAd() => IsPurchased(REMOVE_AD_ID);

    /// <summary>
    /// Buys <paramref name="id"/>. A coin-priced item completes at once: with enough coins its flag becomes 1,
    /// the price is taken and the event carries true; with too few nothing changes and the event carries false.
    /// Any other id goes to the platform store.
    /// </summary>
    public static void Buy(string id)
    {
        var store = instance;
        if (store == null)
        {
            Log.Warn($"Buy '{id}': there is no store manager in the scene.");
            return;
        }
        var item = store.CoinItem(id);
        if (item == null)
        {
            store.BuyProductID(id);
            return;
        }
        string currency = item.virtualCurrencyID.Length == 0 ? DEFAULT_VIRTUAL_CURENCY : item.virtualCurrencyID;
        int balance = GetBalance(currency);
        if (balance >= item.price)
        {
            Settings.SetInt(item.id, 1);
            Settings.SetInt(currency, balance - item.price);
            GameState.Current.onPurchaseComplete?.Invoke(item.id, true);
        }
        else
        {
            GameState.Current.onPurchaseComplete?.Invoke(item.id, false);
        }
    }

    /// <summary>The coin-priced catalogue item with this id, or null.</summary>
    public NonConsumableProduct? CoinItem(string id)
    {
        foreach (var p in nonConsumableProducts)
            if (p != null && string.Equals(p.id, id, StringComparison.Ordinal) && p.currencyType == CurrencyType.VIRTUAL) return p;
        return null;
    }

    /// <summary>A platform-store purchase; the outcome arrives in <see cref="ProcessPurchase"/> or <see cref="OnPurchaseFailed"/>.</summary>
    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.WithId(productId);
        if (product == null || !product.availableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info($"Purchasing product asychronously: '{product.id}'");
        m_StoreController.InitiatePurchase(product);
    }

    /// <summary>
    /// A store purchase succeeded, comes again undelivered from an earlier run, or is restored. The credit and
    /// its transaction id reach the disk in one settings save before the store hears "completed"; a transaction
    /// already credited is completed without paying again. When the save fails the purchase is answered
    /// pending, so the store delivers it again at the next start.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        string id = args.purchasedProduct.id;
        bool matched = true;
        var pack = Consumable(id);
        if (pack != null)
        {
            if (IsCredited(args.transactionID))
            {
                Log.Info($"ProcessPurchase: transaction '{args.transactionID}' of '{id}' was credited before; it is not credited again.");
                return PurchaseProcessingResult.Complete;
            }
            string currency = pack.virtualCurrencyID.Length == 0 ? DEFAULT_VIRTUAL_CURENCY : pack.virtualCurrencyID;
            Settings.SetInt(currency, MathX.SaturatingAdd(Settings.GetInt(currency), pack.balance));
            RecordCredited(args.transactionID);
            Log.Info("Currency ID : " + currency + " Balance : " + pack.balance);
        }
        else if (NonConsumable(id) != null)
        {
            Log.Info("Purchased ID : " + id);
            Settings.SetInt(id, 1);
        }
        else if (Subscription(id) != null)
        {
            Log.Info("Purchased ID : " + id);
        }
        else matched = false;

        if (!matched)
        {
            GameState.Current.onPurchaseComplete?.Invoke(id, false);
            Log.Info($"ProcessPurchase: FAIL. Unrecognized product: '{id}'");
            return PurchaseProcessingResult.Complete;
        }
        // The one place the game forces a save: money the player paid must not wait for the debounce.
        Settings.Flush();
        bool saved = Settings.path == null || !Settings.hasUnsavedChanges;
        GameState.Current.onPurchaseComplete?.Invoke(id, true);
        return saved ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(IStoreProduct product, PurchaseFailureReason reason)
        => Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.storeSpecificId}', PurchaseFailureReason: {reason}");

    /// <summary>Restores earlier store purchases, where the store can; they arrive in <see cref="ProcessPurchase"/>.</summary>
    public static void Restore()
    {
        if (!IsStoreStarted)
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var extensions = m_StoreExtensionProvider!;
        if (extensions.supportsRestore)
        {
            Log.Info("RestorePurchases started ...");
            extensions.RestoreTransactions(result =>
                Log.Info("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
        }
        else
        {
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + extensions.platformName);
        }
    }

    private ConsumableProduct? Consumable(string id)
    {
        foreach (var c in consumableProducts)
            if (string.Equals(c.id, id, StringComparison.Ordinal)) return c;
        return null;
    }

    private NonConsumableProduct? NonConsumable(string id)
    {
        foreach (var n in nonConsumableProducts)
            if (string.Equals(n.id, id, StringComparison.Ordinal)) return n;
        return null;
    }

    private SubscriptionProduct? Subscription(string id)
    {
        foreach (var s in subscriptionProducts)
            if (string.Equals(s.subscriptionID, id, StringComparison.Ordinal)) return s;
        return null;
    }

    private static bool IsCredited(string transactionId)
        => Array.IndexOf(Settings.GetString(CREDITED_TRANSACTIONS_KEY).Split(','), transactionId) >= 0;

    private static void RecordCredited(string transactionId)
    {
        var ids = new List<string>(Settings.GetString(CREDITED_TRANSACTIONS_KEY).Split(',', StringSplitOptions.RemoveEmptyEntries)) { transactionId };
        if (ids.Count > KEPT_TRANSACTIONS) ids.RemoveRange(0, ids.Count - KEPT_TRANSACTIONS);
        Settings.SetString(CREDITED_TRANSACTIONS_KEY, string.Join(',', ids));
    }

    /// <summary>
    /// Hands the framework's calls to the scene's live store manager. The store answers from a frame's update,
    /// when a scene is always standing; should none be, a purchase is left pending for the next start.
    /// </summary>
    private sealed class LiveStoreManager : IStoreListener
    {
        public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
        {
            if (instance != null) instance.OnInitialized(controller, extensions);
            else isInitializing = false;
        }

        public void OnInitializeFailed(InitializationFailureReason reason)
        {
            if (instance != null) instance.OnInitializeFailed(reason);
            else isInitializing = false;
        }

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
            => instance?.ProcessPurchase(args) ?? PurchaseProcessingResult.Pending;

        public void OnPurchaseFailed(IStoreProduct product, PurchaseFailureReason reason) => instance?.OnPurchaseFailed(product, reason);
    }
}
