namespace TetherGlide.Platform.Local;

/// <summary>What the host's command line says about the local services.</summary>
public sealed class LocalOptions
{
    public Faults faults { get; init; } = new();
    /// <summary>No window: services that would open something outside the game record it instead.</summary>
    public bool headless { get; init; } = true;
    /// <summary>The moment the wall clock starts at (<c>--now</c>); null for the machine's clock.</summary>
    public DateTime? now { get; init; }
}

/// <summary>The desktop's services: every one a local stand-in that does its job for real on this machine.</summary>
public static class LocalServices
{
    public const string APP_EVENTS_FILE = "app_events.jsonl";
    public const string ANALYTICS_FILE = "analytics_events.jsonl";

    public static Services Create(LocalOptions options)
    {
        var clock = new LocalClock(options.now);
        return new()
        {
            faults = options.faults,
            overlay = new Overlay.PlatformOverlay(),
            haptics = new LocalHaptics(),
            analytics = new JsonLineSink(ANALYTICS_FILE, clock),
            appEvents = new LocalAppEventLog(APP_EVENTS_FILE, clock, options.faults),
            clock = clock,
            urlOpener = new LocalUrlOpener(options.headless, options.faults),
            packageManager = new LocalPackageManager(),
        };
    }
}
