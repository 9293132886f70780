using TetherGlide.Game.Core;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// What the character unlock sells: a locked coin-priced item, the coins' pick first (the same items that make
/// the shop's <c>IsCharacterAvailable</c> true), a whole character before a part, then the cheaper; with none
/// affordable, the cheapest locked item, so the panel shows what a few more coins would buy.
/// </summary>
public static class CharacterOffer
{
    public static NonConsumableProduct? Next()
    {
        var store = StoreManager.instance;
        if (store == null) return null;
        NonConsumableProduct? best = null;
        foreach (var p in store.nonConsumableProducts)
        {
            if (p == null || p.currencyType != CurrencyType.VIRTUAL || StoreManager.IsPurchased(p.id)) continue;
            if (best == null || Rank(p) < Rank(best)) best = p;
        }
        return best;
    }

    /// <summary>Whether the coins pay for the item now.</summary>
    public static bool IsAffordable(NonConsumableProduct p)
    {
        string currency = p.virtualCurrencyID.Length == 0 ? StoreManager.DEFAULT_VIRTUAL_CURENCY : p.virtualCurrencyID;
        return StoreManager.GetBalance(currency) >= p.price;
    }

    public static bool IsCharacter(string id) => Catalogue.CharacterOf(id) != null;

    /// <summary>Lower is offered first: affordable, then a character, then cheaper.</summary>
    private static long Rank(NonConsumableProduct p)
        => (IsAffordable(p) ? 0L : 1L << 33) + (IsCharacter(p.id) ? 0L : 1L << 32) + (uint)Math.Max(0, p.price);
}
