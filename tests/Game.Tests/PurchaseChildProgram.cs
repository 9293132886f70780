using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Store;
using TetherGlide.Platform.Local;

namespace TetherGlide.Game.Tests;

/// <summary>
/// Entry point when the test assembly is run as a program: the child process that the interrupted-purchase
/// test kills. It starts the game on a data folder, buys the 1,000-coin pack through the store's sheet and
/// then plays on, until it is killed; it prints "buying" with the sheet open and presses BUY on a line of input.
/// </summary>
public static class PurchaseChildProgram
{
    public const string FolderVariable = "TETHERGLIDE_PURCHASE_CHILD";
    public const string Pack = "com.quorvane.tetherglidepro.coin_pack_1000";

    public static int Main()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return 2;
        Log.toStandardError = false;
        // Never ended: the test kills this process, which gives up the data folder's lock with it.
        var engine = GameApp.Start(new Options { headless = true, dataDir = folder, promoServer = GameApp.PromoOff }).engine;
        for (int i = 0; i < 3; i++) engine.Frame(1 / 60f);
        StoreManager.Buy(Pack);
        engine.Frame(1 / 60f);
        var buy = SceneObject.FindNamed(LocalStore.SHEET)?.Find("Sheet/Buy")?.GetComponent<UiClickable>();
        if (buy == null) return 3;
        Console.WriteLine("buying");
        Console.Out.Flush();
        // BUY is pressed when the test says so, which then kills this process a moment later.
        Console.ReadLine();
        buy.onClick.Invoke();
        Console.WriteLine("bought");
        Console.Out.Flush();
        while (true)
        {
            engine.Frame(1 / 60f);
            Settings.Tick();
        }
    }
}
