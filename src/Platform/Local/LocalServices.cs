using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>What the host's command line says about the local services.</summary>
public sealed record LocalOptions
{
    public Faults faults { get; init; } = new();
    /// <summary>No window: services that would open something outside the game record it instead.</summary>
    public bool headless { get; init; } = true;
    /// <summary>The moment the wall clock starts at (<c>--now</c>); null for the machine's clock.</summary>
    public DateTime? now { get; init; }
    /// <summary>The promotion site's address (see <see cref="Services.promotionServer"/>); null for none.</summary>
    public string? promoServer { get; init; }
    /// <summary>The host's picture decoder; without one, StbImageSharp's.</summary>
    public Media.IImageDecoder? imageDecoder { get; init; }
    /// <summary>The host's window capture; without one there is no picture to share.</summary>
    public IScreenCapture? screenCapture { get; init; }
    /// <summary>Permissions are asked for, as on a phone, instead of held.</summary>
    public bool askPermissions { get; init; }
}

/// <summary>The desktop's services: every one a local stand-in that does its job for real on this machine.</summary>
public static class LocalServices
{
    public const string APP_EVENTS_FILE = "app_events.jsonl";
    public const string ANALYTICS_FILE = "analytics_events.jsonl";

    public static Services Create(LocalOptions options)
    {
        var overlay = new Overlay.PlatformOverlay();
        var clock = new LocalClock(options.now);
        var decoder = new Media.PictureDecoder(options.imageDecoder ?? new Media.StbImageDecoder(), virtualClock: options.headless);
        return new()
        {
            faults = options.faults,
            overlay = overlay,
            haptics = new LocalHaptics(),
            analytics = new JsonLineSink(ANALYTICS_FILE, clock),
            appEvents = new LocalAppEventLog(APP_EVENTS_FILE, clock, options.faults),
            clock = clock,
            urlOpener = new LocalUrlOpener(options.headless, options.faults),
            packageManager = new LocalPackageManager(),
            store = new LocalStore(options.faults, overlay, SandboxProducts, () => DataFolder.path),
            push = new LocalPushService(() => DataFolder.path),
            ads = new LocalAdNetwork(options.faults, overlay),
            promotionServer = options.promoServer,
            imageDecoder = decoder,
            videoPlayer = new AnimatedImagePlayer(decoder),
            games = new LocalGamesService(options.faults, overlay, GamesProject.Achievements),
            permissions = new LocalPermissions(overlay, options.askPermissions),
            shareSheet = new LocalShareSheet(options.faults, overlay, new FolderOpener(options.headless)),
            screenCapture = options.screenCapture ?? NoScreen.Instance,
        };
    }

    /// <summary>The products set up in the sandbox store's console for this app, with their shown prices.</summary>
    public static readonly IReadOnlyList<SandboxListing> SandboxProducts =
    [
        new("com.quorvane.tetherglidepro.coin_pack_1000", "1,000 Coins", "$0.99"),
        new("com.quorvane.tetherglidepro.coin_pack_5000", "5,000 Coins", "$3.99"),
        new("com.quorvane.tetherglidepro.coin_pack_10000", "10,000 Coins", "$6.99"),
        new("com.quorvane.tetherglidepro.removead", "Remove Ads", "$2.99"),
    ];
}

/// <summary>A host without a window: there is nothing on screen to capture.</summary>
public sealed class NoScreen : IScreenCapture
{
    public static readonly NoScreen Instance = new();

    public Engine.Texture2D? Capture() => null;
}
