using TetherGlide.Engine;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The character unlock the game-over page offers: the cheapest locked part the player can buy with coins
/// now. Only coin-priced parts count (the ad removal, sold for real money, is no character), and only one the
/// balance covers, so the offer can always be delivered.
/// </summary>
public static class CharacterOffer
{
    /// <summary>The least balance at which a character is offered at all.</summary>
    public const int MIN_BALANCE = 100;

    public static bool IsCharacterAvailable() => Affordable() != null;

    public static NonConsumableProduct? Affordable()
    {
        var store = StoreManager.instance;
        int balance = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        if (store == null || balance < MIN_BALANCE) return null;
        NonConsumableProduct? best = null;
        foreach (var p in store.nonConsumableProducts)
        {
            if (p == null || p.currencyType != CurrencyType.VIRTUAL || StoreManager.IsPurchased(p.id)) continue;
            string currency = p.virtualCurrencyID.Length == 0 ? StoreManager.DEFAULT_VIRTUAL_CURENCY : p.virtualCurrencyID;
            if (StoreManager.GetBalance(currency) < p.price) continue;
            if (best == null || p.price < best.price) best = p;
        }
        return best;
    }
}
