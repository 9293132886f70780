using TetherGlide.Engine;
using TetherGlide.Platform.Local;

namespace TetherGlide.Platform.Tests;

/// <summary>The sandbox store's ledger and the push service's token, on disk: damaged files never crash and never lose data.</summary>
public sealed class SandboxFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tg-sandbox-").FullName;

    public SandboxFilesTests()
    {
        Runtime.FreshStart();
        Log.ClearMemory();
    }

    public void Dispose() => Directory.Delete(folder, true);

    private string Store(string name) => Path.Combine(folder, ReceiptLedger.FOLDER, name);

    [Fact]
    public void ALedgerNobodyBoughtFrom_WritesNothing_AndEveryTransactionStaysOnRecordAcrossOpens()
    {
        var ledger = ReceiptLedger.Open(folder);
        Assert.False(Directory.Exists(Path.Combine(folder, ReceiptLedger.FOLDER)));
        var bought = ledger.Add("removead", ProductType.NonConsumable);
        var pack = ledger.Add("coins", ProductType.Consumable);
        ledger.MarkDelivered(bought);
        ledger.MarkDelivered(pack);

        var again = ReceiptLedger.Open(folder);
        Assert.Equal([(bought.id, "removead", true), (pack.id, "coins", true)], again.transactions.Select(t => (t.id, t.product, t.delivered)));
        Assert.True(again.HasReceipt("removead"));
        Assert.False(again.HasReceipt("coins"));
    }

    [Fact]
    public void ALedgerThatDoesNotParse_IsMovedAside_AndTheStoreStartsWithNoTransactions()
    {
        ReceiptLedger.Open(folder).Add("removead", ProductType.NonConsumable);
        File.WriteAllText(Store(ReceiptLedger.FILE), "{ not json");

        var ledger = ReceiptLedger.Open(folder);
        Assert.Empty(ledger.transactions);
        Assert.Single(Directory.GetFiles(Path.Combine(folder, ReceiptLedger.FOLDER), ReceiptLedger.FILE + ".corrupt-*"));
        Assert.Contains(Log.Lines, l => l.Contains("could not be read") && l.Contains("moved aside"));
    }

    [Fact]
    public void ADamagedKey_IsReplaced_AndTheReceiptsItSignedAreIgnoredButKept()
    {
        var t = ReceiptLedger.Open(folder).Add("removead", ProductType.NonConsumable);
        File.WriteAllText(Store(ReceiptLedger.KEY_FILE), "not a key");

        var ledger = ReceiptLedger.Open(folder);
        Assert.Empty(ledger.transactions);
        Assert.Contains(Log.Lines, l => l.Contains("receipt key") && l.Contains("damaged"));
        Assert.Contains(Log.Lines, l => l.Contains($"transaction '{t.id}'") && l.Contains("fails its signature check"));
        // A new purchase is written beside the old, unusable entry, which stays in the file.
        ledger.Add("coins", ProductType.Consumable);
        Assert.Contains(t.id, File.ReadAllText(Store(ReceiptLedger.FILE)));
    }

    [Fact]
    public void PushRegistration_KeepsOneDeviceToken_RegistersOncePerRun_AndReplacesATokenItDidNotMake()
    {
        var push = new LocalPushService(() => folder);
        push.Register("app");
        push.Register("app");
        Assert.Single(Log.Lines, l => l.StartsWith("Push: registered app 'app'") && l.EndsWith("delivers no notifications."));
        string token = File.ReadAllText(Path.Combine(folder, LocalPushService.TOKEN_FILE));
        new LocalPushService(() => folder).Register("app");
        Assert.Equal(token, File.ReadAllText(Path.Combine(folder, LocalPushService.TOKEN_FILE)));
        Assert.Equal(2, Log.Lines.Count(l => l.Contains(token)));

        File.WriteAllText(Path.Combine(folder, LocalPushService.TOKEN_FILE), "../../etc/passwd");
        new LocalPushService(() => folder).Register("app");
        Assert.Contains(Log.Lines, l => l.Contains("not one this service made"));
        Assert.NotEqual(token, File.ReadAllText(Path.Combine(folder, LocalPushService.TOKEN_FILE)));
    }
}
