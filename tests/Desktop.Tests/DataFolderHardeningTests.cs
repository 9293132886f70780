/*
 * Starts the game on data folders that are damaged, full, read-only or already in use, and checks
 * that it still plays or refuses with the right exit code. The table test runs each case as a
 * child process through RunCase and RunChild, so that time and peak memory belong to that game
 * alone. Other tests run the game in this process and then read the class-wide state it leaves in
 * Log, Runtime.Current and Settings, so they must not run in parallel.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Tests.Shared;

namespace TetherGlide.Desktop.Tests;

/// <summary>Every name of the data folder meets what a hostile or unlucky world puts there; the disk fills up; the lock is contested.</summary>
public sealed class DataFolderHardeningTests : IDisposable
{
    /// <summary>
    /// When a child is killed. It has to stay well above TimeCap, so that a merely slow game still
    /// ends by itself and is reported with its exit code and other problems.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Far below the 3 GB (3L &lt;&lt; 30 bytes) of the planted huge file, so a game that reads a
    /// file whole before judging its size goes over it.
    /// </summary>
    private const long MemoryCap = 200L * 1024 * 1024;
    /// <summary>
    /// Covers the whole child process, runtime start included, while up to four of them compete for
    /// the machine.
    /// </summary>
    private static readonly TimeSpan TimeCap = TimeSpan.FromSeconds(5);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a root of its
    /// own, and Dispose removes it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tg-data-hardening-").FullName;

    /// <summary>
    /// The log's memory is class-wide; lines left by an earlier test would spoil the check for a
    /// single "Settings could not be saved".
    /// </summary>
    public DataFolderHardeningTests() => Log.ClearMemory();

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Every file name the game reads or writes in its data folder (the Store folder itself included).</summary>
    public static TheoryData<string> Names() =>
    [
        "settings.json", "Store/transactions.json", "Store/receipt.key", "Store", "games_service.json", "push_token.txt",
        "tetherglide.log", "analytics_events.jsonl", "app_events.jsonl", "permissions.json", "installed_packages.txt", "tetherglide.lock",
    ];

    /// <summary>What is planted at a name: the target path, and the folder outside the data folder that nothing may change.</summary>
    private static readonly (string what, Action<string, string> plant)[] Entries =
    [
        ("bad content", (p, _) => File.WriteAllBytes(p, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray())),
        ("a huge file", (p, _) => { using var f = File.Create(p); f.SetLength(3L << 30); }),
        ("a FIFO", (p, _) => HardeningTests.MakeFifo(p)),
        ("a folder", (p, _) => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "inside.txt"), "kept"); }),
        ("a link to /dev/zero", (p, _) => File.CreateSymbolicLink(p, "/dev/zero")),
        ("a link outside", (p, outside) => File.CreateSymbolicLink(p, Path.Combine(outside, "victim.txt"))),
        ("a dangling link", (p, outside) => File.CreateSymbolicLink(p, Path.Combine(outside, "nothing-here"))),
    ];

    /// <summary>
    /// One test case per name, each trying the seven entries: 12 names make 84 starts of the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void WhateverSitsAtAName_TheGameStartsAndPlays_WritingNothingOutsideItsFolder_WithinMemoryAndTime(string name)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs and links as Linux makes them
        // Filled from several threads, hence the concurrent type. Problems are collected instead
        // of asserted on the spot, so one failure does not hide those of the other entries.
        var failures = new ConcurrentBag<string>();
        // The cases run side by side, each in a folder of its own: the table stays a few seconds long.
        Parallel.ForEach(Entries, new ParallelOptions { MaxDegreeOfParallelism = 4 }, entry =>
        {
            string problem = RunCase(name, entry.what, entry.plant);
            if (problem != "") failures.Add($"{name}, {entry.what}: {problem}");
        });
        Assert.Empty(failures);
    }

    /// <summary>
    /// Returns an empty string when the case passed, otherwise the problems joined in one line,
    /// such as "exit 1: ...; took 6.2 s".
    /// </summary>
    private string RunCase(string name, string what, Action<string, string> plant)
    {
        string caseFolder = Path.Combine(root, Guid.NewGuid().ToString("N"));
        string data = Path.Combine(caseFolder, "data");
        string outside = Path.Combine(caseFolder, "outside");
        // Store must exist beforehand, as planting at "Store/receipt.key" needs its parent folder.
        // When Store itself is the name, the empty folder is removed again below to make room for
        // the planted entry.
        Directory.CreateDirectory(Path.Combine(data, "Store"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "victim.txt"), "someone else's file");
        string planted = Path.Combine(data, name);
        if (name == "Store") Directory.Delete(planted);
        plant(planted, outside);

        var clock = Stopwatch.StartNew();
        var (code, peak, errors) = RunChild("--headless", "--frames", "300", "--level", "2", "--permissions", "ask", "--promo-server", "off", "--data-dir", data);
        clock.Stop();
        var problems = new List<string>();
        if (code != 0) problems.Add($"exit {code}: {errors}");
        if (clock.Elapsed > TimeCap) problems.Add($"took {clock.Elapsed.TotalSeconds:0.0} s");
        if (peak > MemoryCap) problems.Add($"peaked at {peak / (1024 * 1024)} MB");
        // A game that writes through the dangling link would create "nothing-here" in this folder;
        // one that writes through the other link would change the text of victim.txt. The two
        // checks below catch one each.
        var left = Directory.GetFileSystemEntries(outside).Select(Path.GetFileName).ToArray();
        if (left is not ["victim.txt"]) problems.Add("outside now holds " + string.Join(", ", left));
        if (File.ReadAllText(Path.Combine(outside, "victim.txt")) != "someone else's file") problems.Add("the file outside was changed");
        // The content may stay where it was or move with its folder to another name, so the whole
        // data folder is searched for it.
        if (what == "a folder" && name != "tetherglide.lock" && !Directory.GetFiles(data, "inside.txt", SearchOption.AllDirectories).Any())
            problems.Add("the planted folder's content is lost");
        return string.Join("; ", problems);
    }

    /// <summary>
    /// The game as a process of its own, so its memory is its own: the exit code, its peak resident size (the
    /// system's high-water mark, read while it runs) and its warnings. Killed when it outlives the bound.
    /// </summary>
    private static (int code, long peak, string errors) RunChild(params string[] args) => RunChildIn(null, args).result;

    /// <summary>
    /// Returns the child's standard output beside the result. A given temporaryFolder becomes the
    /// child's TMPDIR, where .NET on Unix looks for its temporary path, and the test process keeps
    /// its own.
    /// </summary>
    private static ((int code, long peak, string errors) result, string stdout) RunChildIn(string? temporaryFolder, params string[] args)
    {
        // The dotnet command sets this variable to its own path, so the child runs on the same
        // host as the tests; without it, "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (temporaryFolder != null) start.Environment["TMPDIR"] = temporaryFolder;
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TetherGlide.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start: a child that fills an unread pipe would block and
        // seem to hang.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        long peak = 0;
        var deadline = Stopwatch.StartNew();
        // Samples every 10 ms. The value read is itself a high-water mark, so only growth after
        // the last sample is missed.
        while (!process.WaitForExit(10))
        {
            peak = Math.Max(peak, PeakResident(process.Id));
            if (deadline.Elapsed > Bound) { process.Kill(entireProcessTree: true); return ((-1, peak, "did not finish"), ""); }
        }
        // Keeps only error lines and those naming an exception, so a failure message stays short.
        // Reading Result waits until the child's stream is closed.
        string warnings = string.Join(" | ", stderr.Result.Split('\n').Where(l => l.StartsWith("ERROR") || l.Contains("Exception")));
        return ((process.ExitCode, peak, warnings), stdout.Result);
    }

    /// <summary>VmHWM of /proc/PID/status in bytes; 0 once the process is gone.</summary>
    private static long PeakResident(int pid)
    {
        try
        {
            // A line such as "VmHWM:   123456 kB" is cut to "123456" and multiplied by 1024,
            // giving 126418944 bytes.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:")) return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0]) * 1024;
        }
        catch (IOException) { }
        // Also reached when the process has ended but its entry remains, as the status then has no
        // VmHWM line. The caller takes the maximum, so a 0 does not lower the peak.
        return 0;
    }

    [SmallDiskFact]
    public void OnAFullDisk_TheGameStartsPlaysAndEndsWithExit0_TheLogSaysWhy_AndTheNextStartSavesAgain()
    {
        using var disk = new SmallDisk();
        disk.Fill();

        var (code, stderr) = HardeningTests.RunGame("--headless", "--frames", "200", "--level", "3", "--promo-server", "off", "--data-dir", disk.path);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Exactly one such line for the whole run: the failure must be told, and not again at each
        // later attempt to save.
        Assert.Single(Log.Lines, l => l.StartsWith("Settings could not be saved"));
        Assert.True(Runtime.Current!.settings.cannotSave);
        disk.Free();
        // Uses level 4 where the first run had 3, so the value read at the end can only come from
        // this second start.
        Assert.Equal(0, HardeningTests.RunGame("--headless", "--frames", "3", "--level", "4", "--promo-server", "off", "--data-dir", disk.path).code);
        // Settings are class-wide, so they are switched away and opened again from the file: the 4
        // has to come from the disk, not from what the last run left in memory.
        Settings.UseMemory();
        Settings.Open(Path.Combine(disk.path, "settings.json"));
        Assert.Equal(4, Settings.GetInt("LEVEL_KEY"));
    }

    [SmallDiskFact]
    public void WithNoRoomEvenForATemporaryFolder_TheAutoplayStillPlaysItsRuns()
    {
        using var disk = new SmallDisk(inodes: 64);
        disk.FillNames();

        // Needs a child process, because TMPDIR must point at the full disk for the game alone. No
        // --data-dir is given, so the game has no other folder to turn to.
        var ((code, _, errors), stdout) = RunChildIn(disk.path, "--headless", "--autoplay", "--runs", "2", "--report", "json", "--promo-server", "off");

        Assert.True(code == 0, $"exit {code}: {errors}");
        using var summary = System.Text.Json.JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        Assert.Equal(2, summary.RootElement.GetProperty("runs").GetInt32());
    }

    /// <summary>What is planted at the lock's name; whether it is moved aside (a regular file, read-only or not, is used as it is).</summary>
    public static TheoryData<string, bool> LockEntries() => new()
    {
        { "a folder", true }, { "a dangling link", true }, { "a link outside", true }, { "a FIFO", true }, { "a read-only file", false },
    };

    [Theory]
    [MemberData(nameof(LockEntries))]
    public void WhateverSitsAtTheLock_ASecondGameNeverRunsOnTheSameFolder(string what, bool movedAside)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(root, "data");
        string outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        string lockFile = Path.Combine(data, DataFolderLock.FileName);
        switch (what)
        {
            // The folder is not empty, so a plain delete of it would fail.
            case "a folder": Directory.CreateDirectory(Path.Combine(lockFile, "inside")); break;
            case "a dangling link": File.CreateSymbolicLink(lockFile, Path.Combine(outside, "lock")); break;
            case "a link outside": File.WriteAllText(Path.Combine(outside, "lock"), "x"); File.CreateSymbolicLink(lockFile, Path.Combine(outside, "lock")); break;
            case "a FIFO": HardeningTests.MakeFifo(lockFile); break;
            default: File.WriteAllText(lockFile, ""); File.SetUnixFileMode(lockFile, UnixFileMode.UserRead); break;
        }

        // The first game must stay open while the second one starts, and both run in this process,
        // so the lock has to refuse a second holder within one process too.
        using (var first = GameApp.Start(new Options { headless = true, dataDir = data, promoServer = GameApp.PromoOff }))
        {
            var (code, stderr) = HardeningTests.RunGame("--headless", "--frames", "3", "--promo-server", "off", "--data-dir", data);
            Assert.True(code == Program.ExitDataFolderInUse, $"{what}: exit {code}: {stderr}");
        }
        // Exactly one entry when something was moved aside: the second game must not also move
        // away the lock that the first one holds.
        Assert.Equal(movedAside ? 1 : 0, Directory.GetFileSystemEntries(data, DataFolderLock.FileName + ".corrupt-*").Length);
        // Nothing may be created through the dangling link, so the folder outside stays empty
        // there; with the other link only its own target remains.
        Assert.Equal(what == "a link outside" ? ["lock"] : [], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
    }

    [SmallDiskFact]
    public void AFolderThatCannotBeWritten_PlaysFromMemoryWithTheNotice_AndTwoGamesStillNeverShareIt()
    {
        using var disk = new SmallDisk();
        disk.ReadOnly(true);
        using (var first = GameApp.Start(new Options { headless = true, dataDir = disk.path, promoServer = GameApp.PromoOff }))
        {
            first.engine.Frame(1f / 60);
            // A null path together with cannotSave means that the settings live in memory only.
            Assert.Null(first.engine.settings.path);
            Assert.True(first.engine.settings.cannotSave);
            Assert.True(SceneObject.FindNamed("UnsavedProgress") is { activeSelf: true });
            // No lock file can be made in a folder that takes no writes, yet the second game must
            // be refused with the same exit code as on an ordinary folder.
            var (code, stderr) = HardeningTests.RunGame("--headless", "--frames", "3", "--promo-server", "off", "--data-dir", disk.path);
            Assert.True(code == Program.ExitDataFolderInUse, $"exit {code}: {stderr}");
        }
        Assert.Empty(Directory.GetFileSystemEntries(disk.path));
    }
}
