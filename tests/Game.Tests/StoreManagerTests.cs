/*
 * Checks the store manager's purchases with in-game currency, its balances, ownership flags and
 * single-instance registry, while the platform store stays uninitialized. For each test case the
 * constructor resets the runtime, starts recording purchase events and builds a store with four
 * products. Balances and ownership are plain integers in Settings, keyed by currency or product
 * id, so tests set them up and check them there directly.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Tests;

public class StoreManagerTests : IDisposable
{
    /// <summary>
    /// The currency's id is also its settings key, which is why tests pass it to both StoreManager
    /// and Settings.
    /// </summary>
    private const string Coins = StoreManager.DEFAULT_VIRTUAL_CURENCY;
    private readonly List<(string id, bool success)> events = new();

    public StoreManagerTests()
    {
        // The reset comes before the subscription and the store, so both belong to the new run.
        Runtime.FreshStart();
        StoreManager.OnPurchaseComplete += Record;
        new Prefab("Store", () =>
        {
            var o = new SceneObject("s");
            // A virtual product that names no currency is paid for in Coins, while T_cape costs
            // GEMS. The REAL entry is in the list but cannot be bought with either.
            o.AddComponent<StoreManager>().nonConsumableProducts =
            [
                new NonConsumableProduct { id = "H_base", currencyType = CurrencyType.VIRTUAL, price = 100 },
                new NonConsumableProduct { id = "H_gold", currencyType = CurrencyType.VIRTUAL, price = 100 },
                new NonConsumableProduct { id = "T_cape", currencyType = CurrencyType.VIRTUAL, price = 30, virtualCurrencyID = "GEMS" },
                new NonConsumableProduct { id = "com.quorvane.tetherglidepro.removead", currencyType = CurrencyType.REAL },
            ];
            return o;
        }).Instantiate();
    }

    /// <summary>
    /// The event is static and would otherwise keep this instance's listener after the test is
    /// over.
    /// </summary>
    public void Dispose() => StoreManager.OnPurchaseComplete -= Record;

    private void Record(string id, bool success) => events.Add((id, success));

    [Fact]
    public void Balance_StartsAtZero_AndGiveProductCreditsAndRaises()
    {
        Assert.Equal(0, StoreManager.GetBalance(Coins));
        StoreManager.GiveProduct(Coins, 25);
        StoreManager.GiveProduct(Coins, 50);
        Assert.Equal(75, StoreManager.GetBalance(Coins));
        Assert.Equal(75, Settings.GetInt("VIRTUAL_CURRENCY"));
        // One event per credit, carrying the currency's id rather than the amount.
        Assert.Equal(new[] { (Coins, true), (Coins, true) }, events);
    }

    [Fact]
    public void GiveProduct_SaturatesInsteadOfWrappingNegative()
    {
        // Only 5 below the limit, so adding 25 in plain int arithmetic would wrap to a negative
        // number; the credit stops at int.MaxValue instead.
        Settings.SetInt(Coins, int.MaxValue - 5);
        StoreManager.GiveProduct(Coins, 25);
        Assert.Equal(int.MaxValue, StoreManager.GetBalance(Coins));
    }

    [Fact]
    public void Buy_WithExactlyThePrice_TakesItAndOwnsTheItem()
    {
        Settings.SetInt(Coins, 100);
        StoreManager.Buy("H_gold");
        Assert.Equal(0, StoreManager.GetBalance(Coins));
        Assert.Equal(1, Settings.GetInt("H_gold"));
        Assert.True(StoreManager.IsPurchased("H_gold"));
        Assert.Equal(new[] { ("H_gold", true) }, events);
    }

    [Fact]
    public void ANegativeStoredBalance_IsMendedToZeroWhenRead_AndCreditsCountFromThere()
    {
        Settings.SetInt(Coins, -500);
        // The read itself writes the 0 back, so it must come before the check of the setting. The
        // later credit then gives 0 + 30 = 30, not -470.
        Assert.Equal(0, StoreManager.GetBalance(Coins));
        Assert.Equal(0, Settings.GetInt(Coins));
        Assert.Contains(Log.Lines, l => l.Contains($"The stored balance of '{Coins}' was -500"));
        StoreManager.GiveProduct(Coins, 30);
        Assert.Equal(30, StoreManager.GetBalance(Coins));
    }

    [Fact]
    public void Buy_WithTooFewCoins_ChangesNothing_AndReportsFalse()
    {
        // One coin short of the price of 100. The refusal still raises an event, with false, so
        // listeners learn of it.
        Settings.SetInt(Coins, 99);
        StoreManager.Buy("H_gold");
        Assert.Equal(99, StoreManager.GetBalance(Coins));
        Assert.Equal(0, Settings.GetInt("H_gold"));
        Assert.False(StoreManager.IsPurchased("H_gold"));
        Assert.Equal(new[] { ("H_gold", false) }, events);
    }

    [Fact]
    public void Buy_PaysInTheItemsOwnCurrency()
    {
        Settings.SetInt(Coins, 500);
        Settings.SetInt("GEMS", 40);
        StoreManager.Buy("T_cape");
        // 40 - 30 = 10 GEMS; the 500 coins would also have covered the price but stay untouched.
        Assert.Equal(10, Settings.GetInt("GEMS"));
        Assert.Equal(500, StoreManager.GetBalance(Coins));
        Assert.True(StoreManager.IsPurchased("T_cape"));
    }

    [Theory]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_1000")] // not in the list at all
    [InlineData("com.quorvane.tetherglidepro.removead")] // listed, but sold for real money
    [InlineData("h_gold")] // ids compare exactly
    public void Buy_OfAnythingButACoinItem_GoesToThePlatformStore_WhichOnlyLogsWhileUninitialized(string id)
    {
        // Far more than any price in the list, so a lack of coins cannot be why nothing is bought.
        Settings.SetInt(Coins, 100000);
        StoreManager.Buy(id);
        Assert.Contains("BuyProductID FAIL. Not initialized.", Log.Lines);
        // Unlike a purchase refused for too few coins, this path raises no event at all, not even
        // one with false.
        Assert.Empty(events);
        Assert.Equal(100000, StoreManager.GetBalance(Coins));
        Assert.Equal(0, Settings.GetInt(id));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void IsPurchased_IsTrueForExactlyOne(int stored, bool owned)
    {
        // This id is not among the store's products: ownership rests on the stored number alone,
        // and only 1 counts, not any non-zero value.
        Settings.SetInt("L_base", stored);
        Assert.Equal(owned, StoreManager.IsPurchased("L_base"));
    }

    [Fact]
    public void Registry_FirstStoreWins_AndAReloadedSceneTakesOver()
    {
        var first = StoreManager.instance;
        Assert.NotNull(first);
        // The constructor's store is already registered, so a second one must not replace it.
        new SceneObject("second").AddComponent<StoreManager>();
        Assert.Same(first, StoreManager.instance);

        // Destroying the registered store empties the registry at once, with no frame needed, and
        // the next store created can then take its place.
        SceneObject.Destroy(first!.gameObject);
        Assert.Null(StoreManager.instance);
        var third = new SceneObject("third").AddComponent<StoreManager>();
        Assert.Same(third, StoreManager.instance);
    }
}
