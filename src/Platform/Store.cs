namespace TetherGlide.Platform;

public enum ProductType { Consumable, NonConsumable, Subscription }

/// <summary>One catalogue entry handed to the store at start-up. <paramref name="storeIds"/> maps a store name ("AppleAppStore", "GooglePlay") to that store's own id.</summary>
public sealed record ProductDefinition(string id, ProductType type, IReadOnlyDictionary<string, string>? storeIds = null);

/// <summary>A product as the store knows it.</summary>
public interface IStoreProduct
{
    string id { get; }
    /// <summary>The id in the store the game runs against.</summary>
    string storeSpecificId { get; }
    ProductType type { get; }
    bool availableToPurchase { get; }
    /// <summary>A receipt of an owned non-consumable or subscription.</summary>
    bool hasReceipt { get; }
    /// <summary>The price as the store shows it, with its currency.</summary>
    string localizedPrice { get; }
}

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason { UserCancelled, PaymentDeclined, ProductUnavailable, PurchasingUnavailable, ExistingPurchasePending, Unknown }

/// <summary>The game's side of the purchasing framework. Every call arrives on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A purchase succeeded, or an owned one is replayed; it counts as completed when this returns.</summary>
    void ProcessPurchase(IStoreProduct product);
    /// <summary>A purchase was cancelled by the player or failed.</summary>
    void OnPurchaseFailed(IStoreProduct product, PurchaseFailureReason reason);
}

/// <summary>Handed to <see cref="IStoreListener.OnInitialized"/>: the products and the purchase call.</summary>
public interface IStoreController
{
    IReadOnlyList<IStoreProduct> products { get; }
    IStoreProduct? WithId(string id);
    /// <summary>The answer comes later through the listener.</summary>
    void InitiatePurchase(IStoreProduct product);
}

/// <summary>The purchasing framework of the platform store.</summary>
public interface IStore
{
    /// <summary>The platform's name, as reported when restoring is not supported.</summary>
    string platformName { get; }
    /// <summary>Asks the store to start with this catalogue; the outcome goes to <paramref name="listener"/>.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> catalogue);
    /// <summary>Whether earlier purchases can be restored on request on this platform.</summary>
    bool supportsRestore { get; }
    /// <summary>Replays owned products through <see cref="IStoreListener.ProcessPurchase"/>, then calls <paramref name="finished"/> with whether it worked.</summary>
    void RestoreTransactions(Action<bool> finished);
}
