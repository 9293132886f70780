using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Scene;

/// <summary>The store's catalogue, the shop's bridge to it and push registration, as authored in the scene.</summary>
internal static class StoreCatalogue
{
    public const string PUSH_APP_ID = "tetherglide-desktop";

    public static void Build()
    {
        var store = new SceneObject("Store").AddComponent<StoreManager>();
        store.consumableProducts = [.. Catalogue.CoinPacks.Select(p => new ConsumableProduct { id = p.id, balance = p.coins })];
        var items = new List<NonConsumableProduct>
        {
            // Listed so a completed purchase stores its ownership; the store is not handed it a second time.
            new() { id = StoreManager.REMOVE_AD_ID, currencyType = CurrencyType.REAL },
        };
        // The whole characters of the showcase; the first, "char0", is given to every player once the store starts.
        foreach (var c in Catalogue.Characters)
            items.Add(new() { id = c.id, currencyType = CurrencyType.VIRTUAL, price = Catalogue.CHARACTER_PRICE });
        foreach (var list in new[] { Hero.HeadMeshes, Hero.BodyMeshes, Hero.LegMeshes })
            for (int i = 0; i < list.Length; i++)
                items.Add(new() { id = list[i].name, currencyType = CurrencyType.VIRTUAL, price = i == 0 ? 0 : Catalogue.PART_PRICE });
        store.nonConsumableProducts = items.ToArray();
        store.isRemoveAd = true;

        new SceneObject("Shop").AddComponent<PurchaseManager>();
        new SceneObject("PushNotification").AddComponent<PushNotification>().appId = PUSH_APP_ID;
    }
}
