/*
 * Turns the program's arguments into one Options value and builds the help text, both from a
 * single table of flags. Parse walks the arguments from left to right, finds each flag in the
 * table and lets that flag's own function convert its value and return changed options. Check then
 * refuses combinations that make no sense together, once everything has been read. Bad input ends
 * in a CommandLineException whose message names the flag or argument at fault. Nothing is kept
 * between calls; the table and the help text are made once, when the class is initialised.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using TetherGlide.App;
using TetherGlide.Game.Gameplay;
using TetherGlide.Platform;

namespace TetherGlide.Desktop;

/// <summary>A command line that cannot be run: a bad, unknown, repeated or conflicting flag, or a bad value.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The one parser of the command line; <see cref="Usage"/> is built from the same table.</summary>
public static partial class CommandLine
{
    /// <summary>
    /// Both limits feed the check in WithSize, its error message and the help text, so changing
    /// them here changes all three.
    /// </summary>
    private const int MinimumSide = 64;
    private const int MaximumSide = 16384;
    /// <summary>
    /// About 35.8 million seconds: at 60 frames per second, the frame count of the longest run
    /// still fits in an int.
    /// </summary>
    private const double MaximumSeconds = int.MaxValue / 60.0;
    /// <summary>Each reload takes a run of play; a thousand is hours in the window.</summary>
    private const int MaximumReloads = 1000;

    /// <summary>
    /// A null value marks a switch that takes none; otherwise it is the placeholder shown in the
    /// help and in the "needs a value" message. The apply function returns a changed copy of the
    /// options and throws when the text does not convert.
    /// </summary>
    private sealed record Flag(string name, string? value, string help, Func<Options, string, Options> apply);

    /// <summary>
    /// The order here is the order in the help. Defaults named in the help strings are only text:
    /// the parser applies none of them, so a changed default has to be changed there too.
    /// </summary>
    private static readonly Flag[] flags =
    [
        new("--help", null, "print these flags and exit", (o, _) => o with { help = true }),
        new("--headless", null, "no window and no audio: the frame loop on a virtual clock (1/60 s per frame)", (o, _) => o with { headless = true }),
        new("--frames", "N", "run N frames, then exit (headless default: 600); with --bench engine, render or render-reference, the frames timed after the warm-up (default 20000, 1380, 1380)", (o, v) => o with { frames = WholeNumber("--frames", v, 1) }),
        new("--seconds", "S", "run S simulated seconds, then exit", (o, v) => o with { seconds = Seconds(v) }),
        new("--screenshot", "FILE.png", "write the last frame to FILE.png (needs the window)", (o, v) => o with { screenshot = Png(v) }),
        new("--autoplay", null, "let the autopilot play: an attract mode in the window, runs with --headless", (o, _) => o with { autoplay = true }),
        new("--skill", "expert|steady|casual|still|taps", "with --autoplay: how well the autopilot plays (headless default expert, the window's attract mode steady; taps: one switch, never steers)", (o, v) => o with { skill = OneOf("--skill", v, "expert", "steady", "casual", "still", "taps") }),
        new("--runs", "N", "with --autoplay: play N runs", (o, v) => o with { runs = WholeNumber("--runs", v, 1) }),
        new("--replay", null, "with --autoplay: play the runs one after another in one start of the app, through the replay button", (o, _) => o with { replay = true }),
        new("--level", "L", "start at the stored level index L (0 = the first level); stored like a level reached in play", (o, v) => o with { level = WholeNumber("--level", v, 0, LevelController.MaximumLevelIndex) }),
        new("--seed", "N", "seed of the random source (default 1)", (o, v) => o with { seed = Integer("--seed", v) }),
        new("--data-dir", "DIR", "keep settings and the log in DIR instead of the default data folder", (o, v) => o with { dataDir = v }),
        new("--size", "WxH", $"window or screen size in pixels (default 540x960; each side {MinimumSide}..{MaximumSide})", (o, v) => WithSize(o, v)),
        new("--report", "json", "print a JSON summary of the run to standard output", (o, v) => o with { report = OneOf("--report", v, "json") }),
        new("--scenario", string.Join("|", ScreenScenario.Names), "drive the game to that screen, let it settle, write --screenshot and exit", (o, v) => o with { scenario = OneOf("--scenario", v, ScreenScenario.Names) }),
        new("--fail", "NAME[,NAME]", $"tell local services to fail, to see their error paths: {string.Join(", ", Faults.Names)}", (o, v) => o with { fail = FaultNames(v) }),
        new("--now", "YYYY-MM-DDTHH:MM[:SS]", "start the wall clock at this local date and time and let it run (ISO 8601; with Z or +HH:MM it is converted to local time), to see timed offers come due", (o, v) => o with { now = Moment(v) }),
        new("--promo-server", "URL|off", "the maker's promotion site to use instead of the bundled one started on a free loopback port; off for none", (o, v) => o with { promoServer = PromoServer(v) }),
        new("--permissions", "grant|ask", "grant: permissions are held (default); ask: they are asked for with ALLOW / DENY / DENY ALWAYS", (o, v) => o with { askPermissions = OneOf("--permissions", v, "grant", "ask") == "ask" }),
        new("--render-scale", "S", "draw the 3D view at S (0.5..1) of the window's resolution, the HUD at full; default: over 1280x720 chosen from the first frames, lowered while frames keep missing 60 per second", (o, v) => o with { renderScale = Scale(v) }),
        new("--bench", "engine|autoplay|render|render-reference", "warm up until the hot code is optimised, time what follows, print the figures as JSON (README: what they mean)", (o, v) => o with { bench = OneOf("--bench", v, "engine", "autoplay", "render", "render-reference") }),
        new("--reloads", "N", $"with --bench render: time until N replays have reloaded the scene (1..{MaximumReloads}), and report the slowest", (o, v) => o with { reloads = WholeNumber("--reloads", v, 1, MaximumReloads) }),
        new("--msaa", null, "with --bench render-reference: draw with 4x multisampling, to compare the game with the bare loop at its own picture quality", (o, _) => o with { msaa = true }),
    ];

    /// <summary>
    /// Static initialisers run in textual order and BuildUsage loops over the flags table, so this
    /// property must stay below it; above it, the table would still be null.
    /// </summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> with a message fit for the player.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults, so a flag that is not given leaves its option as it was.
        var options = new Options();
        // Holds the table's names, not the raw arguments, so "--seed 1" and "--seed=1" count as
        // the same flag.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=');
            // Splits at the first "=" only, so a value may itself contain one. "--frames=60" gives
            // "--frames" and "60"; "--frames=" gives an empty value, not a missing one, and is
            // left to the flag's own check.
            if (arg.StartsWith("--") && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }
            // Done before the lookup, so "-h" together with "--help" is reported as a repeat.
            if (name == "-h") name = "--help";
            var flag = Find(name) ?? throw new CommandLineException(arg.StartsWith('-') ? $"unknown flag '{name}'" : $"unexpected argument '{arg}'");
            if (!seen.Add(flag.name)) throw new CommandLineException($"{flag.name} is given more than once");
            if (flag.value == null)
            {
                if (value != null) throw new CommandLineException($"{flag.name} takes no value");
            }
            else if (value == null)
            {
                // A following argument that starts with "--" is taken for the next flag, not as
                // the value. A single dash is let through, so "--seed -5" works; a value that does
                // start with "--" has to be written with "=".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) throw new CommandLineException($"{flag.name} needs a value: {flag.name} {flag.value}");
                // Moving the loop's own index on keeps the value from being read as an argument of
                // its own.
                value = args[++i];
            }
            // Conversion happens here, so with several bad values the leftmost is the one
            // reported. Switches get an empty string, which their functions ignore.
            options = flag.apply(options, value ?? "");
        }
        // An explicit "--permissions grant" leaves the same option value as no flag at all, so
        // Check has to be told whether it was given.
        return Check(options, permissionsGiven: seen.Contains("--permissions"));
    }

    /// <summary>
    /// Holds the rules that involve more than one flag, or the file system. It runs after the last
    /// argument, so the order in which flags were typed does not matter; the options come back
    /// unchanged.
    /// </summary>
    private static Options Check(Options o, bool permissionsGiven)
    {
        // Help skips the conflict rules, but not the value checks already made while reading:
        // "--help --frames 0" still throws.
        if (o.help) return o;
        // The scenario exists to show the question that held permissions never ask.
        if (o.scenario == ScreenScenario.AskingPermissions && permissionsGiven && !o.askPermissions)
            throw new CommandLineException($"--scenario {ScreenScenario.AskingPermissions} shows the permission question: leave out --permissions grant");
        if (o.frames != null && o.seconds != null) throw new CommandLineException("give --frames or --seconds, not both");
        // Compares with the value 1, not with whether the flag was given, so "--runs 1" passes
        // without --autoplay.
        if (o.runs != 1 && !o.autoplay && o.bench != "autoplay") throw new CommandLineException("--runs only counts --autoplay runs");
        if (o.skill != null && !o.autoplay) throw new CommandLineException("--skill only applies to --autoplay");
        if (o.replay && !o.autoplay) throw new CommandLineException("--replay only chains --autoplay runs");
        if (o.reloads != null && o.bench != "render") throw new CommandLineException("--reloads only applies to --bench render");
        if (o.msaa && o.bench != "render-reference") throw new CommandLineException("--msaa only applies to --bench render-reference");
        // Headless frames are never drawn, so there is nothing to capture.
        if (o.screenshot != null && o.headless) throw new CommandLineException("--screenshot needs the window; leave out --headless");
        // Reached by "--data-dir=" or an empty quoted argument; a flag that was not given is null
        // and passes.
        if (o.dataDir is { Length: 0 }) throw new CommandLineException("--data-dir needs a folder name");
        // A file or a device (/dev/null) would leave the game with nothing saved; a missing folder is made at the start.
        if (o.dataDir != null && Path.Exists(o.dataDir) && !Directory.Exists(o.dataDir))
            throw new CommandLineException($"--data-dir: '{o.dataDir}' is not a folder");
        return o;
    }

    /// <summary>
    /// Matches the whole name, case included, with no abbreviations. Null lets Parse choose between
    /// its "unknown flag" and "unexpected argument" messages.
    /// </summary>
    private static Flag? Find(string name)
    {
        foreach (var flag in flags)
            if (flag.name == name) return flag;
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive. A maximum of int.MaxValue stands for "no upper limit" and selects
    /// the shorter message.
    /// </summary>
    private static int WholeNumber(string flag, string value, int minimum, int maximum = int.MaxValue)
    {
        // Only a leading sign is allowed besides digits: "+5" passes, while spaces, "1,000" and
        // "1e3" do not. A number too large for an int fails the parse and gets the same message.
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= minimum && n <= maximum) return n;
        throw new CommandLineException(maximum == int.MaxValue
            ? $"{flag}: '{value}' is not a whole number of at least {minimum}"
            : $"{flag}: '{value}' is not a whole number from {minimum} to {maximum}");
    }

    /// <summary>
    /// Like WholeNumber without a range: negative numbers are accepted, which a seed may be.
    /// </summary>
    private static int Integer(string flag, string value)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        throw new CommandLineException($"{flag}: '{value}' is not a whole number");
    }

    private static double Seconds(string value)
    {
        // No sign or exponent is allowed, and the point is the decimal mark whatever the system's
        // culture. The comparisons also turn away NaN and infinity.
        if (double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= MaximumSeconds) return s;
        throw new CommandLineException($"--seconds: '{value}' is not a positive number of seconds");
    }

    private static float Scale(string value)
    {
        if (float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) && s >= 0.5f && s <= 1f) return s;
        throw new CommandLineException($"--render-scale: '{value}' is not a number from 0.5 to 1");
    }

    private static string Png(string value)
    {
        // The length test refuses a bare ".png"; the ending may be in either case.
        if (value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && value.Length > 4) return value;
        throw new CommandLineException($"--screenshot: '{value}' is not a .png file name");
    }

    private static string OneOf(string flag, string value, params string[] allowed)
    {
        // The comparison is exact and case-sensitive, so callers can compare the returned text
        // directly.
        if (Array.IndexOf(allowed, value) >= 0) return value;
        throw new CommandLineException($"{flag}: '{value}' is not one of {string.Join(", ", allowed)}");
    }

    /// <summary>"off", or an absolute http or https address, given a closing "/" so the fixed paths follow it.</summary>
    private static string PromoServer(string value)
    {
        if (value == PromoOff) return value;
        // A query or fragment is refused because the "/" added below would land inside it instead
        // of ending the path. A path ending in "promo" becomes "promo/".
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0)
            return value.EndsWith('/') ? value : value + "/";
        throw new CommandLineException($"--promo-server: '{value}' is not 'off' or an http or https address without query, like http://127.0.0.1:8080/");
    }

    public const string PromoOff = GameApp.PromoOff;

    /// <summary>Answered before the other flags are read, so it works beside any of them.</summary>
    public const string VersionFlag = "--version";

    private static string[] FaultNames(string value)
    {
        // Spaces around names and empty entries are dropped, so "a, b," gives two names.
        var names = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in names)
            if (!Faults.Names.Contains(name)) throw new CommandLineException($"--fail: '{name}' is not one of {string.Join(", ", Faults.Names)}");
        // A value such as "," leaves no names, and the loop above then has nothing to object to.
        if (names.Length == 0) throw new CommandLineException("--fail needs a service name");
        return names;
    }

    /// <summary>
    /// Three precisions (minutes, seconds, up to seven decimals), each plain, with an offset and
    /// with a closing Z. Anything else fails, such as a space in place of the T.
    /// </summary>
    private static readonly string[] MomentFormats =
        ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
         "yyyy-MM-dd'T'HH:mmzzz", "yyyy-MM-dd'T'HH:mm:sszzz", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz",
         "yyyy-MM-dd'T'HH:mm'Z'", "yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'"];

    /// <summary>An ISO 8601 date and time; without an offset it is local time, with one it is converted to local time.</summary>
    private static DateTime Moment(string value)
    {
        // The date has hyphens of its own, so a sign counts as an offset only when it stands after
        // the T. In a plain local time the last hyphen is at index 7 and the T at 10, so it takes
        // the second branch.
        if (value.EndsWith('Z') || value.LastIndexOfAny(['+', '-']) > value.IndexOf('T'))
        {
            // The quoted Z in the formats is matched as a mere letter and carries no offset;
            // AssumeUniversal makes such a time UTC. On a machine two hours ahead, 09:05Z becomes
            // 11:05.
            if (DateTimeOffset.TryParseExact(value, MomentFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var moment))
                return moment.LocalDateTime;
        }
        else if (DateTime.TryParseExact(value, MomentFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var local))
            return DateTime.SpecifyKind(local, DateTimeKind.Local);
        // Both branches fall through to here when no format matches.
        throw new CommandLineException($"--now: '{value}' is not a date and time like 2026-03-07T09:05:00");
    }

    private static Options WithSize(Options o, string value)
    {
        // The pattern allows nine digits a side, so the numbers cannot overflow an int. Its \d
        // also matches digits of other scripts, which int.TryParse then refuses.
        var match = SizePattern().Match(value);
        if (match.Success
            && int.TryParse(match.Groups[1].Value, CultureInfo.InvariantCulture, out int w) && w is >= MinimumSide and <= MaximumSide
            && int.TryParse(match.Groups[2].Value, CultureInfo.InvariantCulture, out int h) && h is >= MinimumSide and <= MaximumSide)
            return o with { width = w, height = h };
        throw new CommandLineException($"--size: '{value}' is not WIDTHxHEIGHT with each side {MinimumSide}..{MaximumSide}, like 540x960");
    }

    // \z, not $: "$" would let a trailing line break through.
    [GeneratedRegex(@"^(\d{1,9})[xX](\d{1,9})\z")]
    private static partial Regex SizePattern();

    private static string BuildUsage()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: TetherGlide.Desktop [flags]");
        text.AppendLine("Without flags the game opens in a window. Flags:");
        foreach (var flag in flags)
        {
            string left = flag.value == null ? flag.name : $"{flag.name} {flag.value}";
            // Pads the left column to 34 characters; a longer one is not cut but pushes its help
            // text to the right.
            text.AppendLine($"  {left,-34} {flag.help}");
        }
        // Added by hand because --version is not in the table; Parse itself would call it an
        // unknown flag.
        text.AppendLine($"  {VersionFlag,-34} print the game's version and exit (whatever else is given)");
        text.Append(Program.ExitCodes);
        return text.ToString();
    }
}
