/*
 * Runs the game with its data folder on a small test disk that can be filled, freed or made
 * read-only, and checks notices, logs, settings and coins. Each test starts a host on that folder,
 * breaks the disk, plays or buys, repairs the disk and starts again. A later start on the same
 * folder shows what was really saved, as opposed to held in memory. Purchases are followed in two
 * places: the coin balance, and the ledger's delivered flag, which may turn true only once the
 * credit is saved.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Store;
using TetherGlide.Platform.Local;
using TetherGlide.Tests.Shared;

namespace TetherGlide.Game.Tests;

/// <summary>The game on a disk that fills up or cannot be written: it plays on from memory, says so once, and loses no bought coin.</summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Coins = StoreManager.DEFAULT_VIRTUAL_CURENCY;
    private const string Pack = "com.quorvane.tetherglidepro.coin_pack_5000";
    private const int PackCoins = 5000;
    private readonly SmallDisk? disk = SmallDisk.Possible ? new SmallDisk() : null;
    private GameplayHost? host;

    public void Dispose()
    {
        host?.Dispose();
        disk?.Dispose();
    }

    private string folder => disk!.path;

    /// <summary>
    /// Also serves as a restart: the running host is disposed first, then a new one opens the same
    /// folder.
    /// </summary>
    private GameplayHost Start()
    {
        host?.Dispose();
        host = new GameplayHost(dataFolder: folder);
        host.Step(2); // the store has answered
        return host;
    }

    private static bool NoticeShown => SceneObject.FindNamed("UnsavedProgress") is { activeSelf: true };

    private void Buy()
    {
        StoreManager.Buy(Pack);
        host!.Step();
        host.Tap(SceneObject.FindNamed(LocalStore.SHEET)!.Find("Sheet/Buy")!);
    }

    private ReceiptLedger Ledger() => ReceiptLedger.Open(folder);

    [SmallDiskFact]
    public void AFullDiskDuringPlay_IsLoggedOnce_TheGamePlaysOnFromMemoryWithOneNotice_AndSavesOnceThereIsRoom()
    {
        var h = Start();
        h.Step(90);
        Assert.False(NoticeShown);
        disk!.Fill();

        h.Play();
        for (int i = 0; i < 5; i++)
        {
            // A different value each round, 1 to 5, so there is something new to save each time.
            Settings.SetInt("FULL_DISK_PROBE", i + 1);
            h.Step(90); // past the save's debounce: every change is tried and refused
        }
        Assert.Equal(1, Log.Lines.Count(l => l.StartsWith("Settings could not be saved")));
        Assert.True(NoticeShown);
        var overlay = SceneObject.FindNamed("PlatformOverlay")!.transform;
        Assert.Single(Enumerable.Range(0, overlay.childCount), i => overlay.GetChild(i).gameObject.name == "UnsavedProgress");
        Assert.DoesNotContain(Log.Lines, l => l.Contains("purchase", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(5, Settings.GetInt("FULL_DISK_PROBE"));

        disk.Free();
        h.Step(90);
        Assert.Contains(Log.Lines, l => l.StartsWith("Settings saved again"));
        Assert.False(NoticeShown);
        // The value 5 was already readable while nothing could be saved; only a restart shows that
        // it reached the disk.
        Start();
        Assert.Equal(5, Settings.GetInt("FULL_DISK_PROBE"));
    }

    [SmallDiskFact]
    public void AStartOnAFullDisk_PlaysFromMemory_AndAPurchaseThatCannotBeRecordedChargesNothing()
    {
        disk!.Fill();
        var h = Start();
        h.Play();
        h.Step(120);
        Settings.Flush();
        Assert.True(NoticeShown);
        Buy();
        Assert.Equal(0, StoreManager.GetBalance(Coins));
        Assert.Contains(Log.Lines, l => l.Contains("could not be recorded") && l.Contains("nothing is charged"));

        disk.Free();
        Start();
        Assert.Equal(0, StoreManager.GetBalance(Coins));
        Assert.Empty(Ledger().transactions);
    }

    [SmallDiskFact]
    public void APurchaseWhoseCreditCannotBeSaved_StaysUndelivered_AndIsCreditedOnceAtALaterStart()
    {
        // The store's folder has room, the settings' folder is full.
        disk!.MountInside(Path.Combine(folder, ReceiptLedger.FOLDER));
        var h = Start();
        h.Step(90);
        // Filled only after the start has settled, so it is the purchase that meets the full disk.
        // The ledger, in the mounted store folder, can still be written.
        disk.Fill();
        Buy();
        Assert.False(Assert.Single(Ledger().transactions).delivered);
        h.Dispose();
        // Cleared so that the next Start does not dispose the same host twice.
        host = null;

        disk.Free();
        Start();
        Assert.Equal(PackCoins, StoreManager.GetBalance(Coins));
        Assert.True(Assert.Single(Ledger().transactions).delivered);
        // Another start finds the receipt delivered and must not credit it again; a repeat would
        // show 10000 instead of 5000.
        Start();
        Assert.Equal(PackCoins, StoreManager.GetBalance(Coins));
    }

    [SmallDiskFact]
    public void SettingsKeptInMemory_AreNotSaved_SoTheirPurchaseStaysUndelivered_AndIsCreditedOnceAtALaterStart()
    {
        // A data folder that cannot be written, with a store folder that can: the settings live in memory.
        disk!.MountInside(Path.Combine(folder, ReceiptLedger.FOLDER));
        // Must come before Start: the settings then find no writable folder, and their null path
        // shows that they live in memory.
        disk.ReadOnly(true);
        var h = Start();
        Assert.Null(Settings.path);
        Assert.True(NoticeShown);
        Buy();
        // The coins are there at once, yet the receipt stays undelivered, since a balance held
        // only in memory is gone after the exit.
        Assert.Equal(PackCoins, StoreManager.GetBalance(Coins));
        Assert.False(Assert.Single(Ledger().transactions).delivered);
        Assert.Contains(Log.Lines, l => l.Contains("stays undelivered until the progress holding its credit is saved"));
        h.Dispose();
        host = null;

        disk.ReadOnly(false);
        Start();
        Assert.Equal(PackCoins, StoreManager.GetBalance(Coins));
        Assert.True(Assert.Single(Ledger().transactions).delivered);
        Start();
        Assert.Equal(PackCoins, StoreManager.GetBalance(Coins));
    }
}
