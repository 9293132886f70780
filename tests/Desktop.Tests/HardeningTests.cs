using TetherGlide.App;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Tests;

/// <summary>The game as a hostile world meets it: damaged or planted save files, stop signals, a second copy on the same folder.</summary>
public sealed class HardeningTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly string folder = Directory.CreateTempSubdirectory("hardening-test-").FullName;
    private string settings => Path.Combine(folder, "settings.json");

    public HardeningTests() => Log.ClearMemory();

    public void Dispose()
    {
        Settings.UseMemory();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Runs the game in this process, bounded in time: a start that blocks fails the test instead of hanging it.</summary>
    internal static (int code, string stderr) RunGame(params string[] args)
    {
        var stderr = new StringWriter();
        var run = Task.Run(() => (code: Program.Run(args, new StringWriter(), stderr), engine: Runtime.Current));
        Assert.True(run.Wait(Bound), "the game did not finish in time");
        // The engine the game made on the worker: its log and settings are read here.
        run.Result.engine?.MakeCurrent();
        return (run.Result.code, stderr.ToString());
    }

    private static byte[] Bytes(string text) => Encoding.Latin1.GetBytes(text);

    /// <summary>What is planted at settings.json (or beside it), and whether the game moves it aside or must leave something untouched.</summary>
    public static TheoryData<string, Action<string>, bool> BadFiles() => new()
    {
        // One flipped bit in "LEVEL_KEY": 'E' (0x45) becomes 0xC5, which starts a UTF-8 sequence that never ends.
        { "invalid UTF-8 in a key", f => File.WriteAllBytes(f, Bytes("{\"ints\":{\"L\u00c5VEL_KEY\":7}}")), true },
        { "invalid UTF-8 in a value", f => File.WriteAllBytes(f, Bytes("{\"strings\":{\"DAILY_OFFER_TIME\":\"2026_1_1\u00ff\"}}")), true },
        { "a lone surrogate in a key", f => File.WriteAllText(f, "{\"ints\":{\"\\ud800\":1}}"), true },
        { "a lone surrogate in a value", f => File.WriteAllText(f, "{\"strings\":{\"s\":\"\\udc00x\"}}"), true },
        { "a link to /dev/zero", f => File.CreateSymbolicLink(f, "/dev/zero"), true },
        { "a link to nowhere", f => File.CreateSymbolicLink(f, "/nonexistent/settings.json"), true },
        { "a link to a folder", f => File.CreateSymbolicLink(f, "/usr"), true },
        { "a FIFO", f => MakeFifo(f), true },
        { "a folder", f => { Directory.CreateDirectory(f); File.WriteAllText(Path.Combine(f, "inside.txt"), "kept"); }, true },
        { "an oversize file", f => File.WriteAllText(f, "{\"strings\":{\"s\":\"" + new string('a', Settings.MaximumFileBytes) + "\"}}"), true },
        { "a link planted at the temporary name", f => File.CreateSymbolicLink(f + ".tmp", Victim(f)), false },
    };

    private static string Victim(string settingsFile) => Path.Combine(Path.GetDirectoryName(settingsFile)!, "victim.txt");

    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        Assert.True(mkfifo.WaitForExit(Bound) && mkfifo.ExitCode == 0, "mkfifo failed");
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadSettingsFileNeverStopsTheGame_ItIsKeptAsideOrUntouched_AndTheNextSaveIsValid(string what, Action<string> plant, bool movedAside)
    {
        if (!OperatingSystem.IsLinux()) return; // links to devices and FIFOs as Linux makes them
        File.WriteAllText(Victim(settings), "someone else's file");
        plant(settings);
        var planted = new FileInfo(settings);
        string? linkTarget = planted.LinkTarget;

        var (code, stderr) = RunGame("--headless", "--frames", "3", "--level", "2", "--data-dir", folder);

        Assert.True(code == 0, $"{what}: exit {code}: {stderr}");
        Assert.Equal("someone else's file", File.ReadAllText(Victim(settings)));
        var aside = Directory.GetFileSystemEntries(folder, "settings.json.corrupt-*");
        if (movedAside)
        {
            Assert.Single(aside);
            if (linkTarget != null) Assert.Equal(linkTarget, new FileInfo(aside[0]).LinkTarget);
            if (what == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside[0], "inside.txt")));
            Assert.Contains(Log.Lines, l => l.Contains("is not valid") && l.Contains(Path.GetFileName(aside[0])));
        }
        else Assert.Empty(aside);
        Assert.False(Path.Exists(settings + ".tmp"));
        Assert.Null(new FileInfo(settings).LinkTarget);
        Settings.UseMemory();
        Settings.Open(settings);
        Assert.Equal(2, Settings.GetInt("LEVEL_KEY"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Whether this process ignores <paramref name="signal"/> (the "SigIgn" mask of /proc/self/status), which a child inherits.</summary>
    private static bool Ignores(int signal)
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:"));
        return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    private const int SigStop = 19, SigCont = 18;

    /// <summary>The game as its own process, on the test's data folder, running until it is stopped.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder stderr = new();
        private readonly ManualResetEventSlim started = new();

        public GameProcess(string folder, params string[] args)
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TetherGlide.Desktop.dll"));
            // About 35 million simulated seconds: far longer than any test waits.
            foreach (var a in (string[])["--headless", "--seconds", "35000000", "--data-dir", folder, .. args]) start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (stderr) stderr.AppendLine(e.Data);
                if (e.Data.Contains("stored from the command line")) started.Set();
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            Assert.True(started.Wait(Bound), "the game did not start: " + errors);
        }

        public int id => process.Id;

        public string errors { get { lock (stderr) return stderr.ToString(); } }

        public int WaitForExit()
        {
            Assert.True(process.WaitForExit(Bound), "the game did not stop: " + errors);
            process.WaitForExit();
            return process.ExitCode;
        }

        public bool ExitsWithin(TimeSpan time) => process.WaitForExit(time);

        public void Kill()
        {
            process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void AStopSignalAnyMomentAfterAChange_SavesItAndClosesCleanly(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Started from a background job of a shell without job control, this process ignores SIGINT, and so
        // does the game it starts (as such jobs should): then the game must go on, and SIGTERM stops it.
        bool ignored = Ignores(signal);
        var random = new Random(signal);
        for (int round = 0; round < 3; round++)
        {
            int level = 10 + round;
            using var game = new GameProcess(folder, "--level", level.ToString());
            // Inside the save's debounce, so only the signal can have saved it.
            Thread.Sleep(random.Next(0, 900));
            Assert.Equal(0, kill(game.id, signal));
            if (ignored)
            {
                Assert.False(game.ExitsWithin(TimeSpan.FromSeconds(1)), $"the game stopped on {name}, which it inherited as ignored");
                Assert.Equal(0, kill(game.id, 15));
            }

            Assert.Equal(128 + (ignored ? 15 : signal), game.WaitForExit());
            _ = new Runtime(); // reads the save back
            Settings.Open(settings);
            Assert.Equal(level, Settings.GetInt("LEVEL_KEY"));
            Assert.Contains($"INFO Stopping on {(ignored ? "SIGTERM" : name)}: saving the settings and closing.", File.ReadAllText(Path.Combine(folder, "tetherglide.log")));
            Settings.UseMemory();
        }
    }

    /// <summary>Every entry's name, time, and a file's content (the held lock file cannot be read: it is empty by design).</summary>
    private static string[] Snapshot(string dir) => Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order()
        .Select(p => $"{Path.GetRelativePath(dir, p)} {File.GetLastWriteTimeUtc(p):O} "
            + (Directory.Exists(p) || Path.GetFileName(p) == DataFolderLock.FileName ? "" : Convert.ToHexString(File.ReadAllBytes(p))))
        .ToArray();

    [Fact]
    public void ASecondGameOnTheSameFolderExitsWithItsCode_TouchingNothing_AndAKilledGameLeavesNoLock()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var first = new GameProcess(folder, "--level", "5"))
        {
            Thread.Sleep(1200); // past the save's debounce, so the folder holds every file the game writes
            // Frozen, the first game still holds its lock but writes nothing more (its downloads and log lines
            // come at their own pace), so any change to the folder is the second game's.
            Assert.Equal(0, kill(first.id, SigStop));
            var before = Snapshot(folder);

            var (code, stderr) = RunGame("--headless", "--frames", "3", "--level", "1", "--data-dir", folder);

            Assert.Equal(Program.ExitDataFolderInUse, code);
            Assert.Contains($"error: another Tether Glide is already running on the data folder '{folder}'", stderr);
            Assert.Equal(before, Snapshot(folder));
            Assert.Equal(0, kill(first.id, SigCont));
            first.Kill();
        }

        var (again, _) = RunGame("--headless", "--frames", "3", "--data-dir", folder);
        Assert.Equal(0, again);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(folder, "tetherglide.log")).Count(l => l.Contains($"{GameVersion.Named} starting")));
    }
}
