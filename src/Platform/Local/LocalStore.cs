using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The sandbox store in place of the platform's purchasing framework. It starts a frame after it is asked
/// (or fails to, when told to fail as "store"); a purchase opens a confirmation sheet on the platform
/// overlay and answers through the listener: success, cancellation (CANCEL or the back key), failure, or a
/// second purchase refused while one is pending. Each bought transaction is written to the
/// <see cref="ReceiptLedger"/> before the game hears of it and marked delivered once the game reports it
/// complete and the settings save that holds its credit is on disk (settings kept in memory never are); one
/// left undelivered (the app died in between, the game answered pending, the save failed) is delivered
/// again at the next start. Restoring replays the receipts of owned non-consumables.
/// </summary>
public sealed class LocalStore : IStore
{
    public const string FAULT = "store";
    public const string SHEET = "StoreSheet";
    public const string PLATFORM_NAME = "SandboxStore";

    private readonly Faults faults;
    private readonly PlatformOverlay overlay;
    private readonly IReadOnlyList<ProductListing> listings;
    private readonly Func<string> dataFolder;

    public LocalStore(Faults faults, PlatformOverlay overlay, IReadOnlyList<ProductListing> listings, Func<string> dataFolder)
    {
        this.faults = faults;
        this.overlay = overlay;
        this.listings = listings;
        this.dataFolder = dataFolder;
    }

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> catalogue)
        => Runtime.Current!.delayed.NextFrame(() => Start(listener, catalogue));

    private void Start(IStoreListener listener, IReadOnlyList<ProductDefinition> catalogue)
    {
        if (faults.Fails(FAULT))
        {
            Log.Warn("Sandbox store: told to fail; it does not start.");
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        ReceiptLedger ledger;
        try { ledger = ReceiptLedger.Open(dataFolder()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Sandbox store: its folder cannot be used ({e.Message}); it does not start.");
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        var session = new Session(this, listener, ledger, catalogue);
        if (!session.anyAvailable)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        Log.Info($"Sandbox store started: {session.products.Count} products, {session.receiptCount} receipts.");
        listener.OnInitialized(session, session);
        session.RedeliverUnfinished();
    }

    private ProductListing? Listing(string id)
    {
        foreach (var l in listings)
            if (l.id == id) return l;
        return null;
    }

    private sealed class Product(string id, ProductType type, string storeSpecificId, ProductListing? listing) : IStoreProduct
    {
        public string id { get; } = id;
        public string storeSpecificId { get; } = storeSpecificId;
        public ProductType type { get; } = type;
        public string title => listing?.title ?? id;
        public bool availableToPurchase => listing != null;
        public bool hasReceipt { get; set; }
        public string localizedPrice => listing?.price ?? "";
    }

    /// <summary>The started store: its products, the purchase in progress and the ledger.</summary>
    private sealed class Session : IStoreController, IStoreExtensions
    {
        private readonly LocalStore store;
        private readonly IStoreListener listener;
        private readonly ReceiptLedger ledger;
        private readonly List<IStoreProduct> list = new();
        private Product? pending;
        // Completed by the game, their credit not yet on disk: marked delivered at the next save that succeeds.
        private readonly List<SandboxTransaction> awaitingSave = new();
        private readonly SettingsStore settings = Runtime.Current!.settings;

        public Session(LocalStore store, IStoreListener listener, ReceiptLedger ledger, IReadOnlyList<ProductDefinition> catalogue)
        {
            this.store = store;
            this.listener = listener;
            this.ledger = ledger;
            foreach (var d in catalogue)
            {
                string storeId = d.storeIds != null && d.storeIds.TryGetValue(PLATFORM_NAME, out var own) ? own : d.id;
                var p = new Product(d.id, d.type, storeId, store.Listing(storeId));
                p.hasReceipt = d.type != ProductType.Consumable && ledger.HasReceipt(d.id);
                if (p.hasReceipt) receiptCount++;
                anyAvailable |= p.availableToPurchase;
                list.Add(p);
            }
        }

        public readonly bool anyAvailable;
        public readonly int receiptCount;
        public IReadOnlyList<IStoreProduct> products => list;
        public string platformName => PLATFORM_NAME;
        public bool supportsRestore => true;

        public IStoreProduct? WithId(string id)
        {
            foreach (var p in list)
                if (p.id == id) return p;
            return null;
        }

        public void InitiatePurchase(IStoreProduct product)
        {
            if (product is not Product p || !list.Contains(p)) { Fail(product, PurchaseFailureReason.ProductUnavailable); return; }
            if (pending != null) { Fail(p, PurchaseFailureReason.ExistingPurchasePending); return; }
            if (!p.availableToPurchase) { Fail(p, PurchaseFailureReason.ProductUnavailable); return; }
            if (p.hasReceipt) { Fail(p, PurchaseFailureReason.DuplicateTransaction); return; }
            pending = p;
            store.overlay.Open(SHEET, root => StoreSheet.Build(root, store.overlay.look, p.title, p.localizedPrice, Confirm, Cancel), Cancel);
        }

        /// <summary>Failures answer a frame later, as a real store's would.</summary>
        private void Fail(IStoreProduct p, PurchaseFailureReason reason) => Runtime.Current!.delayed.NextFrame(() => listener.OnPurchaseFailed(p, reason));

        private void Cancel()
        {
            var p = TakePending();
            if (p != null) listener.OnPurchaseFailed(p, PurchaseFailureReason.UserCancelled);
        }

        private void Confirm()
        {
            var p = TakePending();
            if (p == null) return;
            if (store.faults.Fails(FAULT))
            {
                listener.OnPurchaseFailed(p, PurchaseFailureReason.PurchasingUnavailable);
                return;
            }
            SandboxTransaction t;
            // On disk before the game hears of it: from here on the purchase survives a crash.
            try { t = ledger.Add(p.id, p.type); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Sandbox store: the purchase of '{p.id}' could not be recorded ({e.Message}); nothing is charged.");
                listener.OnPurchaseFailed(p, PurchaseFailureReason.Unknown);
                return;
            }
            if (p.type != ProductType.Consumable) p.hasReceipt = true;
            Deliver(p, t);
        }

        private Product? TakePending()
        {
            var p = pending;
            pending = null;
            store.overlay.Close(SHEET);
            return p;
        }

        private void Deliver(Product p, SandboxTransaction t)
        {
            if (listener.ProcessPurchase(new PurchaseEventArgs(p, t.id)) != PurchaseProcessingResult.Complete)
            {
                Log.Info($"Sandbox store: transaction '{t.id}' of '{p.id}' is left pending; it is delivered again at the next start.");
                return;
            }
            if (!settings.isOnDisk)
            {
                Log.Warn($"Sandbox store: transaction '{t.id}' of '{p.id}' stays undelivered until the progress holding its credit is saved; else it is delivered again at the next start.");
                if (awaitingSave.Count == 0) settings.saved += DeliverSaved;
                awaitingSave.Add(t);
                return;
            }
            MarkDelivered(t);
        }

        private void DeliverSaved()
        {
            settings.saved -= DeliverSaved;
            var saved = awaitingSave.ToArray();
            awaitingSave.Clear();
            foreach (var t in saved) MarkDelivered(t);
        }

        private void MarkDelivered(SandboxTransaction t)
        {
            try { ledger.MarkDelivered(t); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Sandbox store: transaction '{t.id}' could not be marked delivered ({e.Message}); it is delivered again at the next start.");
            }
        }

        public void RedeliverUnfinished()
        {
            foreach (var t in ledger.transactions.ToArray())
            {
                if (t.delivered || WithId(t.product) is not Product p) continue;
                Log.Info($"Sandbox store: delivering transaction '{t.id}' of '{t.product}' again; the game did not finish crediting it.");
                Deliver(p, t);
            }
        }

        public void RestoreTransactions(Action<bool> finished) => Runtime.Current!.delayed.NextFrame(() =>
        {
            if (store.faults.Fails(FAULT))
            {
                finished(false);
                return;
            }
            foreach (var t in ledger.transactions.ToArray())
                if (t.type != ProductType.Consumable && WithId(t.product) is Product p)
                    listener.ProcessPurchase(new PurchaseEventArgs(p, t.id));
            finished(true);
        });
    }
}
