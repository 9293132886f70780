namespace TetherGlide.Platform.Local;

/// <summary>What the host's command line says about the local services.</summary>
public sealed class LocalOptions
{
    public Faults faults { get; init; } = new();
    /// <summary>No window: services that would open something outside the game record it instead.</summary>
    public bool headless { get; init; } = true;
}

/// <summary>The desktop's services: every one a local stand-in that does its job for real on this machine.</summary>
public static class LocalServices
{
    public const string APP_EVENTS_FILE = "app_events.jsonl";
    public const string ANALYTICS_FILE = "analytics_events.jsonl";

    public static Services Create(LocalOptions options) => Create(options, new Overlay.PlatformOverlay());

    private static Services Create(LocalOptions options, Overlay.PlatformOverlay overlay) => new()
    {
        faults = options.faults,
        overlay = overlay,
        haptics = new LocalHaptics(),
        analytics = new JsonLineSink(ANALYTICS_FILE),
        appEvents = new LocalAppEventLog(APP_EVENTS_FILE, options.faults),
        ads = new LocalAdNetwork(options.faults, overlay),
    };
}
