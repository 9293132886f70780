using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Scene;
using TetherGlide.Platform;
using TetherGlide.Platform.Local;
using TetherGlide.PromoServer;
using TetherGlide.Desktop.Rendering;

namespace TetherGlide.Desktop;

/// <summary>What both hosts do before the first frame and after the last one.</summary>
internal static class AppSetup
{
    public const string LogFileName = "tetherglide.log";
    public const string SettingsFileName = "settings.json";
    private static string? throwawayFolder;
    private static DataFolderLock? folderLock;
    private static PromoSite? promoSite;
    private static Task<PromoSite>? promoSiteStarting;
    /// <summary>The bundled site answers every request with 503 while this fault is set.</summary>
    public const string PromoFault = "promo";

    /// <param name="beforeScene">Called just before the scene is built (the window host installs its fonts' measure there).</param>
    public static Runtime Start(Options options, Action? beforeScene = null)
    {
        var engine = AppState.Reset();
        // The attract mode, the benchmarks and the screenshot scenarios play for real: without --data-dir
        // they keep their coins and levels in a folder of their own, never in the player's save.
        if (options.dataDir == null && (options.autoplay || options.bench != null || options.scenario != null))
            throwawayFolder = DataFolder.UseTemporary();
        else
            DataFolder.Use(options.dataDir ?? DataFolder.Default());
        // Before anything in the folder is opened: a second game on it throws here, having touched nothing.
        folderLock = DataFolderLock.Take(DataFolder.path);
        var faults = new Faults(options.fail);
        // First, in the background: the bundled site takes longer to come up than the rest of the start-up.
        string? promoServer = PromotionServer(options, faults);
        Log.OpenFile(Path.Combine(DataFolder.path, LogFileName));
        Log.Info($"Tether Glide starting; data folder '{DataFolder.path}'.");
        if (options.now is DateTime now) Log.Info($"The wall clock starts at {now:yyyy-MM-dd HH:mm:ss} local time.");
        Settings.Open(Path.Combine(DataFolder.path, SettingsFileName));
        if (options.level is int level)
        {
            Settings.SetInt(LevelController.LEVEL_KEY, level);
            Log.Info($"Level index {level} stored from the command line.");
        }
        Rand.Seed(options.seed);
        Screen.width = options.width;
        Screen.height = options.height;
        // The composition root: every outside service is made here, once per start of the app.
        var services = LocalServices.Create(new LocalOptions
        {
            app = GameProfile.Value,
            faults = faults,
            headless = options.headless,
            now = options.now,
            promoServer = promoServer,
            askPermissions = options.askPermissions || options.scenario == ScreenScenario.AskingPermissions,
            screenCapture = options.headless ? null : new WindowCapture(),
        });
        Scenes.Register(0, () => GameScene.Build(services));
        beforeScene?.Invoke();
        Scenes.LoadImmediately(0);
        if (options.scenario != null) ScreenScenario.Start(options.scenario);
        AwaitPromotionSite();
        return engine;
    }

    /// <summary>
    /// The maker's site for this run: the one named on the command line, none with "off", else the bundled
    /// site on a free loopback port, logging its tracking requests into the data folder. It starts in the
    /// background while the scene is built (<see cref="AwaitPromotionSite"/>).
    /// </summary>
    private static string? PromotionServer(Options options, Faults faults)
    {
        if (options.promoServer == CommandLine.PromoOff) return null;
        if (options.promoServer != null) return options.promoServer;
        int port = PromoSite.FreePort();
        promoSiteStarting = PromoSite.Starting(PromoSite.BundledFolder, Path.Combine(DataFolder.path, PromoSite.TrackingFileName), port,
            unavailable: () => faults.Fails(PromoFault));
        return PromoSite.Address(port);
    }

    /// <summary>Before the first frame, so the first request finds the site up; a site that cannot start leaves the run without promotion.</summary>
    private static void AwaitPromotionSite()
    {
        var starting = promoSiteStarting;
        promoSiteStarting = null;
        if (starting == null) return;
        try
        {
            promoSite = starting.GetAwaiter().GetResult();
            Log.Info($"Promotion site serving '{PromoSite.BundledFolder}' at {promoSite.baseUrl}.");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
        {
            Log.Warn($"The promotion site could not be started ({e.Message}); no promotion in this run.");
        }
    }

    /// <summary>Saves the settings and closes the log; safe to call more than once.</summary>
    public static void Shutdown()
    {
        promoSite?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        promoSite = null;
        Settings.Flush();
        Log.CloseFile();
        folderLock?.Dispose();
        folderLock = null;
        if (throwawayFolder == null) return;
        try { Directory.Delete(throwawayFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"Temporary data folder '{throwawayFolder}' was left behind ({e.Message})."); }
        throwawayFolder = null;
    }
}
