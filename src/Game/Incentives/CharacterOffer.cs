using TetherGlide.Game.Store;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// What the character unlock delivers: the cheapest locked part the player can buy with coins now, the
/// same parts that make the shop's <c>IsCharacterAvailable</c> true (coin-priced, covered by the balance).
/// </summary>
public static class CharacterOffer
{
    public static NonConsumableProduct? Affordable()
    {
        var store = StoreManager.instance;
        if (store == null) return null;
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
