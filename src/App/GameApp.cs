using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Scene;
using TetherGlide.Platform;
using TetherGlide.Platform.Local;
using TetherGlide.PromoServer;

namespace TetherGlide.App;

/// <summary>What a host hands the start beside the options: what only it can make, and the tests' knobs the command line has no flag for.</summary>
public sealed record HostParts
{
    /// <summary>The window's capture; without one there is no picture to share.</summary>
    public IScreenCapture? screenCapture { get; init; }
    /// <summary>Called just before the scene is built (the window host installs its fonts' measure there).</summary>
    public Action? beforeScene { get; init; }
    /// <summary>Changes to the services as the start made them (a test's recorder in place of one of them).</summary>
    public Func<Services, Services>? services { get; init; }
    /// <summary>What scene 0 builds from the services; by default the game's scene.</summary>
    public Action<Services>? scene { get; init; }
    /// <summary>Without --data-dir, a folder of the start's own, removed at the end, as for the attract mode.</summary>
    public bool throwawayFolder { get; init; }
}

/// <summary>
/// One start of the app: the options in, the engine running the game's scene out. Every host and every test
/// that plays the game starts it here. Dispose saves the settings, closes the log and gives up what the start
/// took (the data folder's lock, the bundled promotion site, a throwaway folder); it is safe to call more than once.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const string LogFileName = "tetherglide.log";
    public const string SettingsFileName = "settings.json";
    /// <summary>The bundled site answers every request with 503 while this fault is set.</summary>
    public const string PromoFault = "promo";
    /// <summary>--promo-server off: no promotion site at all.</summary>
    public const string PromoOff = "off";

    public Runtime engine { get; private set; } = null!;
    public Services services { get; private set; } = null!;
    private string? throwawayFolder;
    private DataFolderLock? folderLock;
    private PromoSite? promoSite;

    private GameApp() { }

    private void Begin(Options options, HostParts parts)
    {
        engine = Runtime.FreshStart();
        // The attract mode, the benchmarks and the screenshot scenarios play for real: without --data-dir
        // they keep their coins and levels in a folder of their own, never in the player's save.
        if (options.dataDir == null && (options.autoplay || options.bench != null || options.scenario != null || parts.throwawayFolder))
        {
            try { throwawayFolder = DataFolder.UseTemporary(); }
            // A full disk refuses even an empty folder: the run then keeps everything in memory.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"No temporary data folder can be made ({e.Message}); this run keeps everything in memory.");
                string fallback = Path.Combine(Path.GetTempPath(), $"{DataFolder.AppName}-{Guid.NewGuid():N}");
                if (DataFolder.Use(fallback)) throwawayFolder = fallback;
            }
        }
        else
            DataFolder.Use(options.dataDir ?? DataFolder.Default());
        // Before anything in the folder is opened: a second game on it throws here, having touched nothing.
        folderLock = DataFolderLock.Take(DataFolder.path);
        var faults = new Faults(options.fail);
        // First, in the background: the bundled site takes longer to come up than the rest of the start-up.
        var promoSiteStarting = PromotionServer(options, faults, out string? promoServer);
        Log.OpenFile(Path.Combine(DataFolder.path, LogFileName));
        Log.Info($"{GameVersion.Named} starting; data folder '{DataFolder.path}'.");
        if (options.now is DateTime now) Log.Info($"The wall clock starts at {now:yyyy-MM-dd HH:mm:ss} local time.");
        Settings.Open(Path.Combine(DataFolder.path, SettingsFileName));
        if (options.level is int level)
        {
            Settings.SetInt(LevelController.LEVEL_KEY, level);
            Log.Info($"Level index {level} stored from the command line.");
        }
        Rand.Seed(options.seed);
        PlayerSettings.Current.Load();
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
            screenCapture = parts.screenCapture,
        });
        this.services = services = parts.services?.Invoke(services) ?? services;
        var scene = parts.scene ?? (s => GameScene.Build(s));
        Scenes.Register(0, () => scene(services));
        parts.beforeScene?.Invoke();
        Scenes.LoadImmediately(0);
        if (options.scenario != null) ScreenScenario.Start(options.scenario);
        AwaitPromotionSite(promoSiteStarting);
    }

    /// <summary>Starts the game; throws <see cref="DataFolderInUseException"/>, having touched nothing, when another game holds the data folder.</summary>
    public static GameApp Start(Options options, HostParts? parts = null)
    {
        var app = new GameApp();
        try
        {
            app.Begin(options, parts ?? new HostParts());
            return app;
        }
        catch
        {
            // What the start took before it failed is given up, as at the end of a run.
            app.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The maker's site for this run: the one named on the command line, none with "off", else the bundled
    /// site on a free loopback port, logging its tracking requests into the data folder. It starts in the
    /// background while the scene is built (<see cref="AwaitPromotionSite"/>).
    /// </summary>
    private static Task<PromoSite>? PromotionServer(Options options, Faults faults, out string? address)
    {
        address = options.promoServer;
        if (options.promoServer == PromoOff) address = null;
        if (options.promoServer != null) return null;
        int port = PromoSite.FreePort();
        address = PromoSite.Address(port);
        return PromoSite.Starting(PromoSite.BundledFolder, Path.Combine(DataFolder.path, PromoSite.TrackingFileName), port,
            unavailable: () => faults.Fails(PromoFault));
    }

    /// <summary>Before the first frame, so the first request finds the site up; a site that cannot start leaves the run without promotion.</summary>
    private void AwaitPromotionSite(Task<PromoSite>? starting)
    {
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

    /// <summary>Saves the settings and closes the log; safe to call more than once, from any flow (the window host ends a start its worker made).</summary>
    public void Dispose()
    {
        var before = Runtime.Current;
        engine?.MakeCurrent();
        try { End(); }
        finally { if (before != null) before.MakeCurrent(); }
    }

    private void End()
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
