using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform;

/// <summary>
/// Every outside service the game talks to, built once per run of the app by the host (the composition
/// root, from the command line) and handed to the scene builder; the object that survives scene loads
/// holds it. The game sees only these interfaces, never which implementation it was given.
/// </summary>
public sealed record Services
{
    /// <summary>Which local services are told to fail.</summary>
    public required Faults faults { get; init; }
    /// <summary>The canvas on which local services draw their sheets, above the game's pages.</summary>
    public required PlatformOverlay overlay { get; init; }
    public required IHaptics haptics { get; init; }
    /// <summary>The analytics SDK: takes events at any time.</summary>
    public required IAnalyticsSink analytics { get; init; }
    /// <summary>The social SDK's app-event log: takes events once it has started.</summary>
    public required IAppEventLog appEvents { get; init; }
    /// <summary>The wall clock, in local time.</summary>
    public required IClock clock { get; init; }
    public required IUrlOpener urlOpener { get; init; }
    public required IPackageManager packageManager { get; init; }
    /// <summary>The purchasing framework of the platform store.</summary>
    public required IStore store { get; init; }
    public required IPushService push { get; init; }
    /// <summary>The ads SDK: banner, interstitials and rewarded videos.</summary>
    public required IAdNetwork ads { get; init; }
    /// <summary>The maker's promotion site, an http(s) address ending in "/"; null when there is none.</summary>
    public required string? promotionServer { get; init; }
    /// <summary>Decodes downloaded pictures and animations, off the main thread.</summary>
    public required Media.PictureDecoder imageDecoder { get; init; }
    /// <summary>Plays the promotion thumbnail's video.</summary>
    public required IVideoPlayer videoPlayer { get; init; }
    public required IGamesService games { get; init; }
    public required IPermissions permissions { get; init; }
    public required IShareSheet shareSheet { get; init; }
    /// <summary>What the window shows, for sharing.</summary>
    public required IScreenCapture screenCapture { get; init; }
}
