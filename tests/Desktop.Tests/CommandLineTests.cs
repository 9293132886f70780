/*
 * Checks the command line at two levels: CommandLine.Parse alone, which gives an Options or throws
 * CommandLineException, and the whole program through RunProgram, which gives the exit code and
 * the text of both output streams. The parsing tests cover defaults, accepted values, refused ones
 * and the conversion of --now. The autoplay tests play real headless runs and read the JSON
 * report, one line per run followed by a summary line. They check the form of the report and how
 * its numbers agree, not how well a run was played.
 */
namespace TetherGlide.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Runs the program inside the test process with string writers in place of the console, so
    /// only text written to these two writers is seen; anything sent straight to Console would be
    /// missed.
    /// </summary>
    private static (int code, string stdout, string stderr) RunProgram(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void NoFlagsGiveTheDefaults()
    {
        var o = CommandLine.Parse([]);
        // Needs Options to compare by value, since these are two separate objects. It shows that
        // parsing nothing changes no default, but it would still pass if a default itself changed,
        // so the next line pins the numbers.
        Assert.Equal(new Options(), o);
        Assert.Equal((540, 960, 1, 1), (o.width, o.height, o.seed, o.runs));
        Assert.False(o.headless);
        Assert.Null(o.frames);
    }

    [Fact]
    public void EveryFlagReachesItsOption()
    {
        // These flags can share one command line because their conditions are met: --runs needs
        // --autoplay, and --reloads needs --bench render. The values include a negative seed,
        // which must not be taken for a flag, and a folder name with a space.
        var o = CommandLine.Parse(["--headless", "--frames", "120", "--autoplay", "--runs", "3", "--level", "6",
            "--seed", "-42", "--data-dir", "/tmp/tg data", "--size", "720x1280", "--report", "json", "--bench", "render", "--reloads", "20"]);
        Assert.True(o.headless);
        Assert.Equal(120, o.frames);
        Assert.True(o.autoplay);
        Assert.Equal(3, o.runs);
        Assert.Equal(6, o.level);
        Assert.Equal(-42, o.seed);
        Assert.Equal("/tmp/tg data", o.dataDir);
        Assert.Equal((720, 1280), (o.width, o.height));
        Assert.Equal("json", o.report);
        Assert.Equal("render", o.bench);
        Assert.Equal(20, o.reloads);

        var promotion = CommandLine.Parse(["--promo-server", "http://127.0.0.1:8080/promo", "--permissions", "ask"]);
        // The fixed paths follow the base address, so it gets its closing "/".
        Assert.Equal("http://127.0.0.1:8080/promo/", promotion.promoServer);
        Assert.True(promotion.askPermissions);
        Assert.True(CommandLine.Parse(["--bench", "render-reference", "--msaa"]).msaa);
        Assert.Equal(CommandLine.PromoOff, CommandLine.Parse(["--promo-server", "off"]).promoServer);
        // The permission scenario asks whether or not --permissions ask is given; only grant contradicts it.
        Assert.Equal("permission", CommandLine.Parse(["--scenario", "permission", "--permissions", "ask"]).scenario);
        Assert.Equal("share", CommandLine.Parse(["--scenario", "share", "--permissions", "grant"]).scenario);

        // A separate parse, because --seconds cannot be given with --frames, nor --screenshot with
        // --headless. It mixes "--name=value" with "--name value", and the capitals in ".PNG" show
        // that the extension is matched without regard to case.
        var windowed = CommandLine.Parse(["--seconds=2.5", "--screenshot", "out/shot.PNG", "--bench=render-reference", "--render-scale", "0.75"]);
        Assert.Equal(2.5, windowed.seconds);
        Assert.Equal("out/shot.PNG", windowed.screenshot);
        Assert.Equal("render-reference", windowed.bench);
        Assert.Equal(0.75f, windowed.renderScale);
    }

    /// <summary>
    /// The first string of each row is a part of the expected message, the rest is the command
    /// line. Where it stops after the value, as in "--frames: '0'", the wording of the reason is
    /// left free. "--frames --headless" reports a missing value, while "--frames -3" takes -3 as
    /// the value and refuses it by range. The highest level is 2147483643, four below int.MaxValue,
    /// so 2147483644 is the first one refused. A size with a trailing line break must fail too,
    /// though a .NET pattern ending in "$" would match it.
    /// </summary>
    [Theory]
    [InlineData("unknown flag '--fast'", "--fast")]
    [InlineData("unknown flag '-x'", "-x")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames: '-3' is not a whole number of at least 1", "--frames", "-3")]
    [InlineData("--frames: '0'", "--frames", "0")]
    [InlineData("--frames: '1.5'", "--frames", "1.5")]
    [InlineData("--frames: '99999999999'", "--frames", "99999999999")]
    [InlineData("--seconds: 'NaN'", "--seconds", "NaN")]
    [InlineData("--seconds: '0'", "--seconds", "0")]
    [InlineData("--seconds: '-1'", "--seconds", "-1")]
    [InlineData("--seconds: '1e9'", "--seconds", "1e9")]
    [InlineData("--size: '12'", "--size", "12")]
    [InlineData("--size: '12x960'", "--size", "12x960")]
    [InlineData("--size: '540x'", "--size", "540x")]
    [InlineData("--size: '540x960x2'", "--size", "540x960x2")]
    [InlineData("--size: '-540x960'", "--size", "-540x960")]
    [InlineData("--size: '540x960\n'", "--size", "540x960\n")]
    [InlineData("--bench: 'foo' is not one of engine, autoplay, render, render-reference", "--bench", "foo")]
    [InlineData("--render-scale: '0.4' is not a number from 0.5 to 1", "--render-scale", "0.4")]
    [InlineData("--render-scale: '1.01'", "--render-scale", "1.01")]
    [InlineData("--render-scale: 'NaN'", "--render-scale", "NaN")]
    [InlineData("--report: 'xml'", "--report", "xml")]
    [InlineData("--screenshot: 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--seed: 'abc'", "--seed", "abc")]
    [InlineData("--level: '-1'", "--level", "-1")]
    [InlineData("--level: '2147483644' is not a whole number from 0 to 2147483643", "--level", "2147483644")]
    [InlineData("--runs: '0'", "--runs", "0")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("give --frames or --seconds, not both", "--frames", "10", "--seconds", "1")]
    [InlineData("--runs only counts --autoplay runs", "--runs", "5")]
    [InlineData("--reloads only applies to --bench render", "--reloads", "20")]
    [InlineData("--reloads only applies to --bench render", "--bench", "autoplay", "--reloads", "20")]
    [InlineData("--reloads: '0' is not a whole number from 1 to 1000", "--bench", "render", "--reloads", "0")]
    [InlineData("--msaa only applies to --bench render-reference", "--bench", "render", "--msaa")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--data-dir needs a folder name", "--data-dir=")]
    [InlineData("--data-dir: '/dev/null' is not a folder", "--headless", "--data-dir", "/dev/null")]
    [InlineData("--data-dir: '/etc/hostname' is not a folder", "--headless", "--data-dir", "/etc/hostname")]
    [InlineData("--skill: 'pro' is not one of expert, steady, casual", "--autoplay", "--skill", "pro")]
    [InlineData("--skill only applies to --autoplay", "--skill", "steady")]
    [InlineData("--now: '2026-03-07' is not a date and time", "--now", "2026-03-07")]
    [InlineData("--now: '2026-02-30T10:00'", "--now", "2026-02-30T10:00")]
    [InlineData("--now: '2026-03-07 09:05'", "--now", "2026-03-07 09:05")]
    [InlineData("--now: 'tomorrow'", "--now", "tomorrow")]
    [InlineData("--now: '2026-03-07T25:00'", "--now", "2026-03-07T25:00")]
    [InlineData("--promo-server: 'file:///srv/promo/' is not 'off'", "--promo-server", "file:///srv/promo/")]
    [InlineData("--promo-server: 'example.com'", "--promo-server", "example.com")]
    [InlineData("--promo-server: 'http://a/?x=1'", "--promo-server", "http://a/?x=1")]
    [InlineData("--promo-server: 'http://me:pw@a/'", "--promo-server", "http://me:pw@a/")]
    [InlineData("--permissions: 'always' is not one of grant, ask", "--permissions", "always")]
    [InlineData("--scenario permission shows the permission question", "--scenario", "permission", "--permissions", "grant")]
    [InlineData("--scenario permission shows the permission question", "--permissions", "grant", "--scenario", "permission")]
    public void ABadCommandLinePrintsTheErrorAndUsageToStandardError_AndExits2(string message, params string[] args)
    {
        // Parse itself must throw, also for --data-dir, so it looks at the file system: /dev/null
        // and /etc/hostname have to exist on the test machine as something other than folders.
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, error.Message);

        // The same arguments again through the program, which must turn the exception into exit
        // code 2. Standard output stays empty, so a script reading the report there never meets
        // error text.
        var (code, stdout, stderr) = RunProgram(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(message, stderr);
        Assert.Contains(CommandLine.Usage, stderr);
    }

    /// <summary>
    /// The last row shows that --help wins over another valid flag beside it: the program prints
    /// the help and exits instead of starting the game.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")]
    public void HelpListsEveryFlagOnStandardOutput_AndExits0(params string[] args)
    {
        var (code, stdout, stderr) = RunProgram(args);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // Flags are matched together with their value placeholders, so rewording one in the usage
        // text, such as "--size WxH", has to be repeated here.
        foreach (var flag in new[] { "--headless", "--frames N", "--seconds S", "--screenshot FILE.png", "--autoplay", "--runs N",
                     "--level L", "--seed N", "--skill expert|steady|casual", "--data-dir DIR", "--size WxH", "--report json", "--bench engine|autoplay|render" })
            Assert.Contains(flag, stdout);
        // The exit codes must close the help text; even one extra line break after them would fail
        // this.
        Assert.EndsWith(Program.ExitCodes, stdout);
    }

    /// <summary>
    /// A value without an offset is taken as local time as it stands. One with "Z" or an offset
    /// names a fixed moment: 11:05:07+02:00 is 09:05:07 UTC, which is then converted to local time.
    /// The expected column holds the UTC reading for those rows, so the test passes in whatever
    /// time zone it runs.
    /// </summary>
    [Theory]
    [InlineData("2026-03-07T09:05", "2026-03-07T09:05:00", DateTimeKind.Local)]
    [InlineData("2026-03-07T09:05:07.25", "2026-03-07T09:05:07.25", DateTimeKind.Local)]
    [InlineData("2026-03-07T09:05:07Z", "2026-03-07T09:05:07", DateTimeKind.Utc)]
    [InlineData("2026-03-07T11:05:07+02:00", "2026-03-07T09:05:07", DateTimeKind.Utc)]
    public void NowIsALocalMoment_ConvertedFromAnOffsetWhenGiven(string value, string expected, DateTimeKind expectedKind)
    {
        var now = CommandLine.Parse(["--now", value]).now!.Value;
        // The expected text has no offset, so it parses with an unspecified kind; SpecifyKind
        // labels it without shifting the hours.
        var wanted = DateTime.SpecifyKind(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), expectedKind);
        // Checked by itself because DateTime equality compares ticks and ignores the kind, so the
        // next line would not notice a wrong one.
        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.Equal(expectedKind == DateTimeKind.Utc ? wanted.ToLocalTime() : wanted, now);
    }

    /// <summary>
    /// All three runs share one data folder, so their events end up in one file. The prefix
    /// "2030-01-02T03:0" leaves a clock started at 03:04:05 nearly six minutes to run on, until
    /// 03:09:59. It also expects event times in UTC, as --now was given with "Z".
    /// </summary>
    [Fact]
    public void EachAutoplayRunIsANewStartOfTheApp_OnTheClockOfNow()
    {
        string folder = Directory.CreateTempSubdirectory("autoplay-starts-").FullName;
        try
        {
            var (code, _, _) = RunProgram(["--headless", "--autoplay", "--runs", "3", "--data-dir", folder, "--report", "json", "--now", "2030-01-02T03:04:05Z"]);
            Assert.Equal(0, code);
            var events = File.ReadAllLines(Path.Combine(folder, "app_events.jsonl"))
                .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement).ToList();
            // One game_start per run shows that the app was started anew three times, not that one
            // start played three levels.
            Assert.Equal(3, events.Count(e => e.GetProperty("event").GetString() == "game_start"));
            // Each start's clock begins at the given moment again and runs on with real time.
            Assert.All(events, e => Assert.StartsWith("2030-01-02T03:0", e.GetProperty("time").GetString()));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void HeadlessAutoplayPrintsOneLinePerRunAndASummary()
    {
        var (code, stdout, _) = RunProgram(["--headless", "--autoplay", "--runs", "2", "--seed", "4", "--level", "0", "--report", "json"]);
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two runs and the summary make three lines; any other text on standard output would break
        // the count.
        Assert.Equal(3, lines.Length);
        for (int i = 0; i < 2; i++)
        {
            using var run = System.Text.Json.JsonDocument.Parse(lines[i]);
            var r = run.RootElement;
            // Run i plays with the given seed plus i, here 4 and then 5, so a single run can be
            // repeated by passing its own seed.
            Assert.Equal(4 + i, r.GetProperty("seed").GetInt32());
            Assert.Equal(0, r.GetProperty("level").GetInt32());
            // Either result will do: the test is about the report, and a change in game balance
            // must not break it.
            Assert.Contains(r.GetProperty("result").GetString(), new[] { "completed", "failed" });
            foreach (var name in new[] { "score", "coins", "targets", "simSeconds" }) Assert.True(r.TryGetProperty(name, out _), name);
        }
        using var summary = System.Text.Json.JsonDocument.Parse(lines[2]);
        Assert.Equal(2, summary.RootElement.GetProperty("runs").GetInt32());
        int completed = summary.RootElement.GetProperty("completed").GetInt32();
        // Dividing by 2.0 keeps the fraction: one completed run of two gives 0.5, where
        // whole-number division would give 0. Three decimals are compared, which allows for a
        // rounded rate in the report.
        Assert.Equal(completed / 2.0, summary.RootElement.GetProperty("completionRate").GetDouble(), 3);
    }

    /// <summary>A failed run says what ended it; a completed one has nothing to say; the summary counts the causes.</summary>
    [Fact]
    public void AHumanLikeSkillsFailedRunsNameTheirCause()
    {
        var (code, stdout, _) = RunProgram(["--headless", "--autoplay", "--skill", "casual", "--runs", "3", "--seed", "2", "--level", "12", "--report", "json"]);
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(4, lines.Length);
        int failed = 0;
        for (int i = 0; i < 3; i++)
        {
            using var run = System.Text.Json.JsonDocument.Parse(lines[i]);
            var r = run.RootElement;
            bool completed = r.GetProperty("result").GetString() == "completed";
            // Works in both directions: a failed run must have a cause and a completed one must
            // not. For a completed run the out value is an empty JsonElement, so the loop moves on
            // before reading it.
            Assert.Equal(!completed, r.TryGetProperty("cause", out var cause));
            if (completed) continue;
            failed++;
            // A closed list: a new way to fail must be added here, or this test fails as soon as a
            // run ends by it.
            Assert.Contains(cause.GetString(), new[] { "missile", "laser", "mine", "missed last ring", "ground", "timeout" });
        }
        // Without a failed run the loop would have checked no cause, and the sum below would
        // compare 0 with 0. If a balance change lets all three runs complete, the test needs other
        // seeds or a harder level.
        Assert.True(failed > 0, "a casual player at level index 12 fails some runs of these seeds");
        using var summary = System.Text.Json.JsonDocument.Parse(lines[3]);
        // Adds the counts over the causes, so each failed run must be counted under exactly one:
        // two by laser and one by ground give 3.
        int counted = summary.RootElement.GetProperty("causes").EnumerateObject().Sum(p => p.Value.GetInt32());
        Assert.Equal(failed, counted);
    }

    /// <summary>
    /// The second seed is 2147483647 + 1, which wraps to -2147483648. An overflow check there would
    /// end the program instead of playing the second run.
    /// </summary>
    [Fact]
    public void SeedsOfSuccessiveRunsWrapAtTheTopOfTheRange()
    {
        var (code, stdout, _) = RunProgram(["--headless", "--autoplay", "--runs", "2", "--seed", "2147483647", "--report", "json"]);
        Assert.Equal(0, code);
        // The last line is the summary, not a run, so it is left out before the seeds are read.
        var seeds = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("seed").GetInt32());
        Assert.Equal([int.MaxValue, int.MinValue], seeds);
    }
}
