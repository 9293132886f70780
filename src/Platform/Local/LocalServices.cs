using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>What the host's command line says about the local services.</summary>
public sealed record LocalOptions
{
    /// <summary>The app the stand-ins serve: what their store sells, its games project, its name and look.</summary>
    public required AppProfile app { get; init; }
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
        var app = options.app;
        var overlay = new Overlay.PlatformOverlay(app.look);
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
            store = new LocalStore(options.faults, overlay, app.products, () => DataFolder.path),
            push = new LocalPushService(() => DataFolder.path),
            ads = new LocalAdNetwork(options.faults, overlay),
            promotionServer = options.promoServer,
            imageDecoder = decoder,
            videoPlayer = new AnimatedImagePlayer(decoder, Media.FfmpegVideoDecoder.OnPath()),
            games = new LocalGamesService(options.faults, overlay, app.games),
            permissions = new LocalPermissions(overlay, options.askPermissions, app.name),
            shareSheet = new LocalShareSheet(options.faults, overlay, new FolderOpener(options.headless), app.name),
            screenCapture = options.screenCapture ?? NoScreen.Instance,
        };
    }
}

/// <summary>A host without a window: there is nothing on screen to capture.</summary>
public sealed class NoScreen : IScreenCapture
{
    public static readonly NoScreen Instance = new();

    public Engine.Texture2D? Capture() => null;
}
