namespace TetherGlide.Platform;

public enum ProductType { Consumable, NonConsumable, Subscription }

/// <summary>One catalogue entry handed to the store at start-up. <paramref name="storeIds"/> maps a store name ("AppleAppStore", "GooglePlay") to that store's own id.</summary>
public sealed record ProductDefinition(string id, ProductType type, IReadOnlyDictionary<string, string>? storeIds = null);

/// <summary>A product as the store's console lists it for the app: its shown name and price.</summary>
public sealed record ProductListing(string id, string title, string price);

/// <summary>A product as the store knows it.</summary>
public interface IStoreProduct
{
    string id { get; }
    /// <summary>The id in the store the game runs against.</summary>
    string storeSpecificId { get; }
    ProductType type { get; }
    /// <summary>The name the store shows for it.</summary>
    string title { get; }
    bool availableToPurchase { get; }
    /// <summary>A valid receipt of an owned non-consumable or subscription.</summary>
    bool hasReceipt { get; }
    /// <summary>The price as the store shows it, with its currency.</summary>
    string localizedPrice { get; }
}

/// <summary>One purchase handed to the game: the product and the store's id of this transaction.</summary>
public readonly record struct PurchaseEventArgs(IStoreProduct purchasedProduct, string transactionID);

/// <summary>The game's answer to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Credited and saved: the store may forget the transaction.</summary>
    Complete,
    /// <summary>Not yet safely credited: the store delivers it again at the next start.</summary>
    Pending,
}

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason { UserCancelled, PaymentDeclined, ProductUnavailable, PurchasingUnavailable, ExistingPurchasePending, DuplicateTransaction, Unknown }

/// <summary>The game's side of the purchasing framework. Every call arrives on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A purchase succeeded, was left undelivered by an earlier run, or an owned one is restored.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);
    /// <summary>A purchase was cancelled by the player or failed; nothing was charged.</summary>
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

/// <summary>What a particular store adds beyond buying: restoring earlier purchases where it can.</summary>
public interface IStoreExtensions
{
    /// <summary>The platform's name, as reported when restoring is not supported.</summary>
    string platformName { get; }
    /// <summary>Whether earlier purchases can be restored on request in this store.</summary>
    bool supportsRestore { get; }
    /// <summary>Replays owned products through <see cref="IStoreListener.ProcessPurchase"/>, then calls <paramref name="finished"/> with whether it worked.</summary>
    void RestoreTransactions(Action<bool> finished);
}

/// <summary>The purchasing framework of the platform store.</summary>
public interface IStore
{
    /// <summary>Asks the store to start with this catalogue; the outcome goes to <paramref name="listener"/>, later.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> catalogue);
}
