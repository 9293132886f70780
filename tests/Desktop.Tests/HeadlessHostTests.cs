/*
 * Runs the game's entry point in process with headless arguments, and the engine benchmark
 * directly, then checks exit codes, printed output and the files left in a temporary data folder.
 * Settings, Log, GameTime and Runtime.Current are static, so a run's effects can be read after it
 * returns, and would also reach the next test. The constructor clears the log for that reason, and
 * Dispose takes the settings off the folder before deleting it.
 */
using System.Text.Json;
using TetherGlide.App;
using TetherGlide.App.Bench;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Tests;

// Allocation and timing figures: nothing else may run beside them.
[Collection(ProcessWide.Name)]
public sealed class HeadlessHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("headless-test-").FullName;

    public HeadlessHostTests() => Log.ClearMemory();

    public void Dispose()
    {
        Settings.UseMemory();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Demands exit code 0 and a single non-empty line on stdout, so a stray message printed beside
    /// the report fails the test.
    /// </summary>
    private static JsonElement RunForJson(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(args, stdout, stderr));
        string[] lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        // The clone stays readable after the document is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// A frame count passes through as given; seconds are multiplied by 60 and rounded up: 0.5001 s
    /// is 30.006 frames, so 31, and 0.01 s is 0.6, so 1. With neither, the run is 600 frames.
    /// </summary>
    [Theory]
    [InlineData(null, null, 600)]
    [InlineData(7, null, 7)]
    [InlineData(null, 2.0, 120)]
    [InlineData(null, 10.0, 600)]
    [InlineData(null, 0.01, 1)]
    [InlineData(null, 0.5001, 31)]
    public void RunsTheAskedFramesOrSimulatedSeconds(int? frames, double? seconds, int expected)
        => Assert.Equal(expected, HeadlessHost.FramesToRun(new Options { frames = frames, seconds = seconds }));

    [Fact]
    public void AJsonReportGivesFramesAndBothClocks_AndTheLogGoesToTheDataFolder()
    {
        var report = RunForJson("--headless", "--frames", "30", "--report", "json", "--data-dir", folder);
        Assert.Equal(30, report.GetProperty("frames").GetInt32());
        // 30 frames of 1/60 s each, however long the run really took.
        Assert.Equal(0.5, report.GetProperty("simSeconds").GetDouble(), 4);
        Assert.InRange(report.GetProperty("wallSeconds").GetDouble(), 0, 60);
        Assert.Equal(30, GameTime.frameCount);

        string log = File.ReadAllText(Path.Combine(folder, "tetherglide.log"));
        Assert.Contains($"{GameVersion.Named} starting; data folder '{folder}'.", log);
    }

    [Fact]
    public void TheSettingsAreSavedOnQuit_AndTheLevelFlagIsStoredAsTheZeroBasedIndex()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--level", "4", "--data-dir", folder], stdout, new StringWriter()));
        Assert.Equal("", stdout.ToString());

        // Dropping to memory and opening the file again makes the value come from what the run
        // wrote to disk.
        Settings.UseMemory();
        Settings.Open(Path.Combine(folder, "settings.json"));
        Assert.Equal(4, Settings.GetInt("LEVEL_KEY"));
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedStillRuns_OnSettingsInMemory()
    {
        // A plain file stands where the data folder's parent should be, so creating the folder
        // fails whatever the user's rights.
        string blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        var report = RunForJson("--headless", "--frames", "3", "--report", "json", "--data-dir", Path.Combine(blocker, "data"));
        Assert.Equal(3, report.GetProperty("frames").GetInt32());
        Assert.Contains(Log.Lines, l => l.Contains("kept in memory"));
        Assert.Null(Settings.path);
    }

    [Fact]
    public void TheEngineBenchPrintsItsFiguresAsOneJsonObject()
    {
        // Kept in a variable because its falling body is examined after the run.
        var bench = new EngineBench();
        var stdout = new StringWriter();
        Assert.Equal(0, bench.Run(CommandLine.Parse(["--bench", "engine", "--frames", "20"]), stdout));
        using var doc = JsonDocument.Parse(Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var report = doc.RootElement;
        Assert.Equal("engine", report.GetProperty("benchmark").GetString());
        Assert.Equal(20, report.GetProperty("frames").GetInt32());
        Assert.True(report.GetProperty("msPerFrame").GetDouble() > 0);
        Assert.True(report.GetProperty("framesPerSecond").GetDouble() > 0);
        Assert.True(report.GetProperty("bytesPerFrame").GetDouble() >= 0);
        Assert.Equal(EngineBench.BehaviourCount, Runtime.Current!.BehaviourCount);
        // After the warm-up the body has fallen onto the street and runs along it.
        var body = bench.faller!.transform.position;
        Assert.InRange(body.Y, -0.1f, 1f);
        Assert.True(body.Z > 1, $"body at {body}");
    }
}
