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

    /// <summary>Hand edits of a ledger of 40 delivered purchases that once had an old receipt credited again.</summary>
    public static TheoryData<string, Func<System.Text.Json.Nodes.JsonArray, System.Text.Json.Nodes.JsonNode[]>> Replays() => new()
    {
        { "the oldest receipt flipped to undelivered", list => { list[0]!["delivered"] = false; return []; } },
        { "an old receipt copied three times", list => [list[1]!.DeepClone(), list[1]!.DeepClone(), list[1]!.DeepClone()] },
        { "an old receipt copied and flipped", list => { var copy = list[2]!.DeepClone(); copy["delivered"] = false; return [copy]; } },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void NoReceiptIsDeliveredTwice_WhateverIsFlippedOrCopied(string what, Func<System.Text.Json.Nodes.JsonArray, System.Text.Json.Nodes.JsonNode[]> edit)
    {
        var ledger = ReceiptLedger.Open(folder);
        for (int i = 0; i < 40; i++) ledger.MarkDelivered(ledger.Add("coins", ProductType.Consumable));
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Store(ReceiptLedger.FILE)))!;
        var list = root["transactions"]!.AsArray();
        foreach (var added in edit(list)) list.Add(added);
        File.WriteAllText(Store(ReceiptLedger.FILE), root.ToJsonString());

        var again = ReceiptLedger.Open(folder);
        Assert.True(again.transactions.All(t => t.delivered), what);
        Assert.Equal(40 - (what.Contains("flipped to") ? 1 : 0), again.transactions.Count);
        Assert.Contains(Log.Lines, l => l.Contains("it is ignored"));
    }

    /// <summary>What is planted at one of the store's names: the store still opens, with the planted thing moved aside.</summary>
    public static TheoryData<string, string, Action<string>> BadStoreEntries() => new()
    {
        { "a dangling link", ReceiptLedger.FILE, p => File.CreateSymbolicLink(p, "/nonexistent/transactions.json") },
        { "a folder", ReceiptLedger.FILE, p => Directory.CreateDirectory(p) },
        { "a dangling link", ReceiptLedger.KEY_FILE, p => File.CreateSymbolicLink(p, "/nonexistent/receipt.key") },
        { "a folder", ReceiptLedger.KEY_FILE, p => Directory.CreateDirectory(Path.Combine(p, "inside")) },
        { "a link to /dev/zero", ReceiptLedger.KEY_FILE, p => File.CreateSymbolicLink(p, "/dev/zero") },
        { "a file", "", p => File.WriteAllText(p, "not a folder") },
    };

    [Theory]
    [MemberData(nameof(BadStoreEntries))]
    public void ABadEntryAtAStoreName_IsMovedAside_AndTheStoreStartsFresh(string what, string name, Action<string> plant)
    {
        if (!OperatingSystem.IsLinux()) return;
        string store = Path.Combine(folder, ReceiptLedger.FOLDER);
        if (name != "") Directory.CreateDirectory(store);
        string planted = name == "" ? store : Path.Combine(store, name);
        plant(planted);

        var ledger = ReceiptLedger.Open(folder);
        var t = ledger.Add("removead", ProductType.NonConsumable);
        ledger.MarkDelivered(t);

        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(planted)!, Path.GetFileName(planted) + ".corrupt-*"));
        Assert.Equal([t.id], ReceiptLedger.Open(folder).transactions.Select(x => x.id));
        Assert.True(File.Exists(Store(ReceiptLedger.FILE)) && new FileInfo(Store(ReceiptLedger.FILE)).LinkTarget == null, what);
    }

    [Fact]
    public void AGamesProfileWithNullScores_IsMovedAside_AndAFreshProfileStarts()
    {
        string file = Path.Combine(folder, LocalGamesService.FILE);
        File.WriteAllText(file, "{\"player\":\"t\",\"scores\":[null,null]}");

        var profile = GamesProfile.Load(file);

        Assert.Equal("", profile.player);
        Assert.Empty(profile.scores);
        Assert.Single(Directory.GetFiles(folder, LocalGamesService.FILE + ".corrupt-*"));
        Assert.Contains(Log.Lines, l => l.Contains("a score is null"));
    }

    [Fact]
    public void ThreeBadLedgersInOneSecond_KeepEveryAsideCopy()
    {
        for (int i = 0; i < 3; i++)
        {
            Directory.CreateDirectory(Path.Combine(folder, ReceiptLedger.FOLDER));
            File.WriteAllText(Store(ReceiptLedger.FILE), "{ not json " + i);
            ReceiptLedger.Open(folder);
        }
        var kept = Directory.GetFiles(Path.Combine(folder, ReceiptLedger.FOLDER), ReceiptLedger.FILE + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["{ not json 0", "{ not json 1", "{ not json 2"], kept);
    }

    [Fact]
    public void AReceiptAnEarlierBuildSigned_IsHonouredWhenDelivered_AndRefusedWhenItSaysUndelivered()
    {
        var ledger = ReceiptLedger.Open(folder);
        var kept = ledger.Add("removead", ProductType.NonConsumable);
        var key = Convert.FromHexString(File.ReadAllText(Store(ReceiptLedger.KEY_FILE)));
        // The earlier form signed the id, the product and the type, and not the delivery.
        string Old(string id, string product, string type) => Convert.ToHexString(System.Security.Cryptography.HMACSHA256.HashData(key,
            System.Text.Encoding.UTF8.GetBytes($"{id}\n{product}\n{type}")));
        File.WriteAllText(Store(ReceiptLedger.FILE), $$"""
            {"transactions":[
              {"id":"{{kept.id}}","product":"removead","type":"NonConsumable","delivered":true,"signature":"{{Old(kept.id, "removead", "NonConsumable")}}"},
              {"id":"old-pack","product":"coins","type":"Consumable","delivered":false,"signature":"{{Old("old-pack", "coins", "Consumable")}}"}]}
            """);

        var again = ReceiptLedger.Open(folder);
        Assert.Equal([(kept.id, true)], again.transactions.Select(t => (t.id, t.delivered)));
        Assert.Contains(Log.Lines, l => l.Contains("transaction 'old-pack'") && l.Contains("fails its signature check"));
        // Signed anew at the next save, the honoured receipt passes the new check by itself.
        again.Add("coins", ProductType.Consumable);
        Assert.Contains(kept.id, ReceiptLedger.Open(folder).transactions.Select(t => t.id));
    }
}
