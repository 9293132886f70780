using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Store;

/// <summary>Raised after every credit, purchase or failed coin purchase.</summary>
public delegate void PurchaseComplete(string id, bool success);

/// <summary>
/// The single door to money and ownership: the coin balance and every ownership flag live in the stored
/// settings, one integer per key; an item is owned exactly when its key holds 1.
/// </summary>
public sealed class StoreManager : Behaviour
{
    /// <summary>The currency id used when a product names none.</summary>
    public const string DEFAULT_VIRTUAL_CURENCY = "VIRTUAL_CURRENCY";
    /// <summary>Suffix of the ad-removal product id.</summary>
    public const string DEFAULT_REMOVE_AD = ".removead";

    private static StoreManager? instanceValue;

    /// <summary>The scene's store manager; empty once its scene has been unloaded.</summary>
    public static StoreManager? instance => instanceValue.Exists() ? instanceValue : null;

    public static event PurchaseComplete? OnPurchaseComplete;

    /// <summary>Items bought once; the coin-priced ones are sold by <see cref="Buy"/> without the platform.</summary>
    public NonConsumableProduct[] nonConsumableProducts = [];

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

    internal static void ResetForFreshStart() => OnPurchaseComplete = null;

    /// <summary>The stored amount under <paramref name="id"/>; 0 when absent.</summary>
    public static int GetBalance(string id) => Settings.GetInt(id);

    /// <summary>Adds <paramref name="amount"/> under <paramref name="id"/> (coins, or 1 to grant an item) and raises the purchase event.</summary>
    public static void GiveProduct(string id, int amount)
    {
        // Saturates instead of wrapping: an overflow would turn a huge balance negative and lose it.
        long sum = (long)Settings.GetInt(id) + amount;
        Settings.SetInt(id, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        OnPurchaseComplete?.Invoke(id, true);
    }

    /// <summary>Owned exactly when the stored flag is 1 (a 2 or any other value is not owned).</summary>
    public static bool IsPurchased(string id) => Settings.GetInt(id) == 1;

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
        var item = store.FindCoinItem(id);
        if (item == null)
        {
            store.BuyProductID(id);
            return;
        }
        string currency = item.virtualCurrencyID.Length == 0 ? DEFAULT_VIRTUAL_CURENCY : item.virtualCurrencyID;
        int balance = Settings.GetInt(currency);
        if (balance >= item.price)
        {
            Settings.SetInt(item.id, 1);
            Settings.SetInt(currency, balance - item.price);
            OnPurchaseComplete?.Invoke(item.id, true);
        }
        else
        {
            OnPurchaseComplete?.Invoke(item.id, false);
        }
    }

    private NonConsumableProduct? FindCoinItem(string id)
    {
        foreach (var p in nonConsumableProducts)
            if (p != null && string.Equals(p.id, id, StringComparison.Ordinal) && p.currencyType == CurrencyType.VIRTUAL) return p;
        return null;
    }

    /// <summary>A platform-store purchase. No purchasing framework is connected, so the store is never initialized.</summary>
    public void BuyProductID(string productId) => Log.Info("BuyProductID FAIL. Not initialized.");
}
