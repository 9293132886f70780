namespace TetherGlide.App;

/// <summary>What a start of the app is asked for: the command line (parsed by the window project's <c>CommandLine</c>) or a test.</summary>
public sealed record Options
{
    /// <summary>--help: print the flags and exit.</summary>
    public bool help { get; init; }
    public bool headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? frames { get; init; }
    /// <summary>Simulated seconds to run before exiting.</summary>
    public double? seconds { get; init; }
    /// <summary>PNG written from the last frame.</summary>
    public string? screenshot { get; init; }
    public bool autoplay { get; init; }
    public int runs { get; init; } = 1;
    /// <summary>"expert", "steady", "casual" or null (the mode's default).</summary>
    public string? skill { get; init; }
    /// <summary>--replay: the runs follow one another in one start of the app, through the replay button.</summary>
    public bool replay { get; init; }
    /// <summary>Stored level index to start at (0 = the first level).</summary>
    public int? level { get; init; }
    public int seed { get; init; } = 1;
    public string? dataDir { get; init; }
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    /// <summary>"json" or null.</summary>
    public string? report { get; init; }
    /// <summary>--render-scale: the 3D view's share of the window's resolution; null chooses it by the frame time.</summary>
    public float? renderScale { get; init; }
    /// <summary>"engine", "autoplay", "render", "render-reference" or null.</summary>
    public string? bench { get; init; }
    /// <summary>--reloads: the render bench times until this many replays have reloaded the scene; null for a fixed count of frames.</summary>
    public int? reloads { get; init; }
    /// <summary>--msaa: the render reference draws with 4× multisampling.</summary>
    public bool msaa { get; init; }
    /// <summary>A screen to drive the game to for a screenshot (see <c>ScreenScenario</c>), or null.</summary>
    public string? scenario { get; init; }
    /// <summary>--promo-server: null starts the bundled promotion site; "off" runs without one; else the site's address.</summary>
    public string? promoServer { get; init; }
    /// <summary>--permissions ask: permissions are asked for, as on a phone, instead of held.</summary>
    public bool askPermissions { get; init; }
    /// <summary>--fail: the local services told to fail.</summary>
    public IReadOnlyList<string> fail { get; init; } = [];
    /// <summary>--now: the local moment the wall clock starts at; null for the machine's clock.</summary>
    public DateTime? now { get; init; }
}
