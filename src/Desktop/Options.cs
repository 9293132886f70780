namespace TetherGlide.Desktop;

/// <summary>What the command line asked for; parsed by <c>CommandLine</c>.</summary>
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
    /// <summary>Stored level index to start at (0 = the first level).</summary>
    public int? level { get; init; }
    public int seed { get; init; } = 1;
    public string? dataDir { get; init; }
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    /// <summary>"json" or null.</summary>
    public string? report { get; init; }
    /// <summary>"engine", "autoplay", "render", "render-reference" or null.</summary>
    public string? bench { get; init; }
    /// <summary>A screen to drive the game to for a screenshot (see <c>ScreenScenario</c>), or null.</summary>
    public string? scenario { get; init; }
}
