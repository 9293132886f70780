using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;
using TetherGlide.Platform.Local;

namespace TetherGlide.Game.Tests;

/// <summary>The real scene with the sandbox store: purchases through its sheet, receipts, redelivery, restore, a failing start.</summary>
public sealed class StoreSandboxTests : IDisposable
{
    private const string Coins = StoreManager.DEFAULT_VIRTUAL_CURENCY;
    private readonly List<(string id, bool success)> events = new();
    private readonly List<GameplayHost> hosts = new();
    private string? folder;

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private void Record(string id, bool success) => events.Add((id, success));

    /// <summary>A start of the app on this test's data folder; the store has answered when it returns.</summary>
    private GameplayHost Start(params string[] faults)
    {
        folder ??= Directory.CreateTempSubdirectory("tg-store-").FullName;
        // A later start of the app follows the end of the one before it.
        foreach (var h in hosts) h.Dispose();
        hosts.Clear();
        var host = new GameplayHost(dataFolder: folder, faults: faults);
        hosts.Add(host);
        // A fresh start of the app has no listeners; this test's comes after the store's first answers.
        StoreManager.OnPurchaseComplete += Record;
        host.Step(2);
        events.Clear();
        return host;
    }

    /// <summary>Ends the run of the app as a quit does: settings saved, the engine gone.</summary>
    private static void Quit() => Settings.Flush();

    private static SceneObject Sheet => SceneObject.FindNamed(LocalStore.SHEET) ?? throw new InvalidOperationException("no store sheet open");

    private static SceneObject SheetButton(string name) => Sheet.Find("Sheet/" + name)!;

    [Theory]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_1000", 1000)]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_5000", 5000)]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_10000", 10000)]
    public void EachCoinPack_BoughtThroughTheSheet_CreditsExactlyOnce_AlsoAcrossARestart(string pack, int coins)
    {
        var host = Start();
        Assert.True(StoreManager.IsStoreStarted);
        StoreManager.Buy(pack);
        host.Step();
        Assert.Contains("Purchasing product asychronously: '" + pack + "'", Log.Lines);
        Assert.Equal("Sandbox price: nothing is charged", Sheet.Find("Sheet/Sandbox")!.GetComponent<UiText>()!.text);
        host.Tap(SheetButton("Buy"));
        Assert.Null(SceneObject.FindNamed(LocalStore.SHEET));
        Assert.Equal(coins, StoreManager.GetBalance(Coins));
        Assert.Equal(new[] { (pack, true) }, events);
        Assert.Contains($"Currency ID : VIRTUAL_CURRENCY Balance : {coins}", Log.Lines);
        // Saved before the store heard "completed", so even a crash now keeps it: no flush here.
        Start();
        Assert.Equal(coins, StoreManager.GetBalance(Coins));
        Assert.Empty(events);
    }

    [Theory]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_1000", "1,000 Coins", "$0.99")]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_5000", "5,000 Coins", "$3.99")]
    [InlineData("com.quorvane.tetherglidepro.coin_pack_10000", "10,000 Coins", "$6.99")]
    [InlineData("com.quorvane.tetherglidepro.removead", "Remove Ads", "$2.99")]
    public void EachProductSoldForMoney_ShowsItsNameAndPriceInTheSheet(string id, string title, string price)
    {
        var host = Start();
        StoreManager.Buy(id);
        host.Step();
        Assert.Equal(title, Sheet.Find("Sheet/Title")!.GetComponent<UiText>()!.text);
        Assert.Equal(price, Sheet.Find("Sheet/Price")!.GetComponent<UiText>()!.text);
    }

    [Theory]
    [InlineData(1000, "com.quorvane.tetherglidepro.coin_pack_1000")]
    [InlineData(5000, "com.quorvane.tetherglidepro.coin_pack_5000")]
    [InlineData(10000, "com.quorvane.tetherglidepro.coin_pack_10000")]
    [InlineData(999, null)]
    [InlineData(0, null)]
    [InlineData(-1000, null)]
    public void TheCoinPackButton_BuysThePackOfThatManyCoins_AndAnyOtherAmountDoesNothing(int coins, string? pack)
    {
        var host = Start();
        Screens.UI.Instance!.currentActivePage!.GetComponent<Screens.UIButton>()!.PurchaseCoin(coins);
        host.Step();
        Assert.Equal(pack != null, SceneObject.FindNamed(LocalStore.SHEET) != null);
        Assert.Equal(pack == null ? 0 : 1, Log.Lines.Count(l => l == $"Purchasing product asychronously: '{pack}'"));
    }

    [Fact]
    public void ACoinCredit_AndEverythingItsPurchaseEventRuns_AllocatesNothing()
    {
        var host = Start();
        // This test's own recorder would grow its list: only the game listens here.
        StoreManager.OnPurchaseComplete -= Record;
        host.Play();
        // Warm: the first credits compile and fill what they use.
        for (int i = 0; i < 200; i++) StoreManager.GiveProduct(Coins, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) StoreManager.GiveProduct(Coins, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1200, StoreManager.GetBalance(Coins));
        Assert.True(StoreManager.IsStoreStarted);
    }

    [Theory]
    [InlineData("cancel button")]
    [InlineData("back key")]
    public void ACancelledPurchase_ChangesNothing_AndRaisesNoEvent(string how)
    {
        var host = Start();
        Settings.SetInt(Coins, 7);
        StoreManager.Buy(StoreManager.REMOVE_AD_ID);
        host.Step();
        if (how == "back key") host.PressBack();
        else host.Tap(SheetButton("Cancel"));
        host.Step(2);
        Assert.Null(SceneObject.FindNamed(LocalStore.SHEET));
        Assert.Equal(7, StoreManager.GetBalance(Coins));
        Assert.False(StoreManager.IsPurchasedRemoveAd());
        Assert.Empty(events);
        Assert.Contains($"OnPurchaseFailed: FAIL. Product: '{StoreManager.REMOVE_AD_ID}', PurchaseFailureReason: UserCancelled", Log.Lines);
        // The back key went to the sheet, not to the game's own back action.
        Assert.False(GameplayHost.Controllers == null);
        Assert.Equal("MenuPage", Screens.UI.Instance!.currentPageName);
    }

    [Fact]
    public void ASecondPurchaseWhileTheSheetIsOpen_FailsAsPending_AndTheFirstStillGoesThrough()
    {
        var host = Start();
        StoreManager.Buy(StoreCatalogueIds.Pack1000);
        StoreManager.Buy(StoreCatalogueIds.Pack5000);
        host.Step(2);
        Assert.Contains($"OnPurchaseFailed: FAIL. Product: '{StoreCatalogueIds.Pack5000}', PurchaseFailureReason: ExistingPurchasePending", Log.Lines);
        host.Tap(SheetButton("Buy"));
        Assert.Equal(1000, StoreManager.GetBalance(Coins));
    }

    [Fact]
    public void Restore_BringsAdRemovalBack_AfterTheSettingsFileIsDeleted()
    {
        var host = Start();
        StoreManager.BuyRemoveAd();
        host.Step();
        host.Tap(SheetButton("Buy"));
        Assert.Equal(1, Settings.GetInt(StoreManager.REMOVE_AD_ID));
        Assert.Equal(new[] { (StoreManager.REMOVE_AD_ID, true) }, events);
        Quit();

        File.Delete(Path.Combine(folder!, "settings.json"));
        host = Start();
        Assert.Equal(0, Settings.GetInt(StoreManager.REMOVE_AD_ID));
        // The started store's receipt already counts as owned; restore writes the flag back.
        Assert.True(StoreManager.IsPurchasedRemoveAd());
        StoreManager.Restore();
        host.Step(2);
        Assert.Equal(1, Settings.GetInt(StoreManager.REMOVE_AD_ID));
        Assert.Contains("RestorePurchases started ...", Log.Lines);
        Assert.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore.", Log.Lines);
        // Bought once: buying it again is refused by the store, not charged twice.
        StoreManager.BuyRemoveAd();
        host.Step(2);
        Assert.Null(SceneObject.FindNamed(LocalStore.SHEET));
        Assert.Contains(Log.Lines, l => l.Contains("PurchaseFailureReason: DuplicateTransaction"));
    }

    [Fact]
    public void ATamperedReceipt_IsNotRestored_AndIsLogged()
    {
        var host = Start();
        StoreManager.BuyRemoveAd();
        host.Step();
        host.Tap(SheetButton("Buy"));
        Quit();
        string ledger = Path.Combine(folder!, ReceiptLedger.FOLDER, ReceiptLedger.FILE);
        File.WriteAllText(ledger, File.ReadAllText(ledger).Replace("\"NonConsumable\"", "\"Subscription\""));
        File.Delete(Path.Combine(folder!, "settings.json"));

        host = Start();
        Assert.Contains(Log.Lines, l => l.Contains($"the receipt of '{StoreManager.REMOVE_AD_ID}'") && l.Contains("fails its signature check"));
        Assert.False(StoreManager.IsPurchasedRemoveAd());
        StoreManager.Restore();
        host.Step(2);
        Assert.Equal(0, Settings.GetInt(StoreManager.REMOVE_AD_ID));
        Assert.Empty(events);
        // Ignored, not thrown away.
        Assert.Contains(StoreManager.REMOVE_AD_ID, File.ReadAllText(ledger));
    }

    [Fact]
    public void AFailedStoreStart_IsLogged_AndTheNextSceneLoadTriesAgain_StartingEverythingOnce()
    {
        var host = Start("store");
        Assert.False(StoreManager.IsStoreStarted);
        Assert.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable", Log.Lines);
        Assert.Equal(0, Settings.GetInt("char0"));
        StoreManager.Buy(StoreCatalogueIds.Pack1000);
        Assert.Contains("BuyProductID FAIL. Not initialized.", Log.Lines);
        StoreManager.Restore();
        Assert.Contains("RestorePurchases FAIL. Not initialized.", Log.Lines);

        // Three more loads while it still fails, then one once it works.
        for (int i = 0; i < 3; i++) { Scenes.Load(0); host.Step(3); }
        host.services.faults.Set("store", false);
        Scenes.Load(0);
        host.Step(3);
        Assert.True(StoreManager.IsStoreStarted);
        Assert.Equal(1, Log.Count("OnInitialized: PASS"));
        Assert.Equal(1, Log.Count("OnStoreInitialized"));
        Assert.Single(Log.Lines, l => l.Contains("Push: registered app"));
        Assert.Equal(1, Settings.GetInt("char0"));

        // One purchase listener, not one per load: a coin refreshes the HUD once, and a reload keeps one.
        Scenes.Load(0);
        host.Step(3);
        Assert.Equal(1, Log.Count("OnInitialized: PASS"));
        StoreManager.GiveProduct(Coins, 1);
        Assert.Equal(1, events.Count(e => e.id == Coins));
    }

    [Fact]
    public void AfterAFailedStoreStart_ThePackButtonsSayTheStoreIsUnavailable_InPlaceOfThePrice_WithoutADialog()
    {
        var host = Start("store");
        UiText Price()
        {
            IncentivePopUp.Instance!.OpenCoinPopUp();
            host.Step(30);
            return UiHarness.Find(IncentivePopUp.Instance.coinPopUpBox, "Pack5000/Buy/Price").GetComponent<UiText>()!;
        }
        var note = Price();
        Assert.Equal(CoinPackPrices.UNAVAILABLE, note.text);
        float noteSize = note.fontSize;
        Assert.False(PopUp.Instance!.IsOpen());

        host.services.faults.Set("store", false);
        Scenes.Load(0);
        host.Step(3);
        var price = Price();
        Assert.Equal("$3.99", price.text);
        Assert.True(price.fontSize > noteSize);
    }

    [Theory]
    [InlineData(false)] // the app died after the store recorded the purchase, before the game's credit was saved
    [InlineData(true)] // it died after the credit was saved, before the store heard "completed"
    public void AnUndeliveredTransaction_IsDeliveredAgainAtTheNextStart_AndCreditedExactlyOnce(bool creditSaved)
    {
        folder = Directory.CreateTempSubdirectory("tg-store-").FullName;
        _ = new Runtime(); // the run that died, whose save the next start finds
        DataFolder.Use(folder);
        var t = ReceiptLedger.Open(folder).Add(StoreCatalogueIds.Pack1000, Platform.ProductType.Consumable);
        if (creditSaved)
        {
            Settings.Open(Path.Combine(folder, "settings.json"));
            Settings.SetInt(Coins, 1000);
            Settings.SetString(StoreManager.CREDITED_TRANSACTIONS_KEY, t.id);
            Settings.Flush();
        }

        Start();
        Assert.Contains(Log.Lines, l => l.Contains($"delivering transaction '{t.id}'"));
        Assert.Equal(1000, StoreManager.GetBalance(Coins));
        Assert.Equal(creditSaved ? 0 : 1, Log.Count("Currency ID : VIRTUAL_CURRENCY Balance : 1000"));
        Start();
        Assert.Equal(1000, StoreManager.GetBalance(Coins));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("delivering transaction"));
    }
}

/// <summary>The coin-pack ids the tests buy.</summary>
internal static class StoreCatalogueIds
{
    public const string Pack1000 = "com.quorvane.tetherglidepro.coin_pack_1000";
    public const string Pack5000 = "com.quorvane.tetherglidepro.coin_pack_5000";
}

/// <summary>A game killed at random moments around a coin-pack purchase: at the next start, no purchase or exactly one credit.</summary>
public sealed class InterruptedPurchaseTests
{
    private const int Rounds = 12;

    [Fact]
    public void AKillAnywhereAroundTheBuyPress_LeavesNoPurchaseOrExactlyOneCredit()
    {
        string testAssembly = typeof(PurchaseChildProgram).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var random = new Random(4321);
        for (int round = 0; round < Rounds; round++)
        {
            string folder = Directory.CreateTempSubdirectory("tg-kill-").FullName;
            try
            {
                var start = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add("exec");
                start.ArgumentList.Add(testAssembly);
                start.Environment[PurchaseChildProgram.FolderVariable] = folder;
                using var child = System.Diagnostics.Process.Start(start)!;
                using var buying = new ManualResetEventSlim();
                child.OutputDataReceived += (_, e) => { if (e.Data == "buying") buying.Set(); };
                child.ErrorDataReceived += (_, _) => { };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                Assert.True(buying.Wait(TimeSpan.FromSeconds(60)), $"round {round}: the child never reached the purchase (exit {(child.HasExited ? child.ExitCode : -1)})");
                // The line reaches the child some 15 ms later here, and the purchase then takes a few more (three
                // small files forced to disk): the kill lands before, inside or after it.
                child.StandardInput.WriteLine();
                child.StandardInput.Flush();
                var wait = System.Diagnostics.Stopwatch.StartNew();
                double micros = random.Next(10_000, 30_000);
                while (wait.Elapsed.TotalMicroseconds < micros) Thread.SpinWait(50);
                child.Kill();
                child.WaitForExit();

                string ledger = Path.Combine(folder, ReceiptLedger.FOLDER, ReceiptLedger.FILE);
                bool recorded = File.Exists(ledger) && File.ReadAllText(ledger).Contains(PurchaseChildProgram.Pack);
                string settingsFile = Path.Combine(folder, "settings.json");
                bool savedCredit = File.Exists(settingsFile) && File.ReadAllText(settingsFile).Contains("\"VIRTUAL_CURRENCY\": 1000");
                // Paid (the store has the transaction) or credited (the game saved it): one credit, now and after another start.
                int expected = recorded || savedCredit ? 1000 : 0;
                for (int start2 = 0; start2 < 2; start2++)
                {
                    using var next = new GameplayHost(dataFolder: folder);
                    next.Step(3);
                    Assert.True(expected == StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY),
                        $"round {round}, start {start2 + 1}: balance {StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY)}, expected {expected}");
                    Settings.Flush();
                }
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
