/*
 * Starts the game as a separate process, sends it SIGTERM after a set delay and checks what it
 * leaves behind. Both tests go through RunAndStop, which returns the exit code and the captured
 * standard output. One sweeps delays across the start and reads each run's log; the other sweeps
 * them across a long autoplay chain and checks its JSON report lines against the closing summary.
 * On systems other than Linux both return at once and pass.
 */
using TetherGlide.App;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace TetherGlide.Desktop.Tests;

/// <summary>A stop signal at any moment of the start, or between two chained autoplay runs.</summary>
public sealed class EarlyStopTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private const int SigTerm = 15;
    private readonly string root = Directory.CreateTempSubdirectory("tg-early-stop-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>The game as a process of its own, sent SIGTERM <paramref name="delayMs"/> after it was started: its exit code and output.</summary>
    private static (int code, string stdout) RunAndStop(int delayMs, params string[] args)
    {
        // An unset or empty DOTNET_HOST_PATH falls back to whichever dotnet the PATH finds.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TetherGlide.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start, since a child that fills an unread pipe blocks on
        // its next write and could not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Thread.Sleep(delayMs);
        kill(process.Id, SigTerm);
        // A game still running after the bound is killed with its children and reported as -1,
        // which fails the callers' check for 143.
        if (!process.WaitForExit(Bound)) { process.Kill(true); return (-1, ""); }
        return (process.ExitCode, stdout.Result);
    }

    [Fact]
    public void ASignalWhileTheGameStarts_EndsItCleanly_WithItsLogLine()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Twelve delays, from 60 ms to 60 + 11 * 25 = 335 ms, with three games running at a time.
        var delays = Enumerable.Range(0, 12).Select(i => 60 + i * 25).ToArray();
        var results = delays.AsParallel().WithDegreeOfParallelism(3).Select(delay =>
        {
            // Each run needs its own folder, because a game refuses a data folder that another one
            // holds.
            string folder = Path.Combine(root, "d" + delay);
            var (code, _) = RunAndStop(delay, "--headless", "--seconds", "35000000", "--promo-server", "off", "--data-dir", folder);
            string log = Path.Combine(folder, "tetherglide.log");
            return (delay, code, text: File.Exists(log) ? File.ReadAllText(log) : "");
        }).ToArray();

        foreach (var (delay, code, text) in results)
        {
            // 143 is 128 + 15, the usual exit code for a stop by SIGTERM.
            Assert.True(code == 143, $"signal after {delay} ms: exit {code}");
            // A signal may land before the log has its starting line; then only the exit code is
            // checked.
            if (text.Contains($"{GameVersion.Named} starting")) Assert.True(text.Contains("Stopping on SIGTERM"), $"signal after {delay} ms: no stop line in the log");
        }
        // Without at least one run that got as far as logging its start, the log check above would
        // have tested nothing.
        Assert.Contains(results, r => r.text.Contains($"{GameVersion.Named} starting"));
    }

    [Fact]
    public void AChainStoppedAtAnyMoment_ReportsOnlyRunsThatWerePlayed_AndItsSummaryCountsThem()
    {
        if (!OperatingSystem.IsLinux()) return;
        var delays = Enumerable.Range(0, 8).Select(i => 500 + i * 170).ToArray();
        var outputs = delays.AsParallel().WithDegreeOfParallelism(3).Select(delay =>
            (delay, result: RunAndStop(delay, "--headless", "--autoplay", "--replay", "--runs", "100000", "--report", "json", "--promo-server", "off"))).ToArray();

        foreach (var (delay, (code, stdout)) in outputs)
        {
            Assert.True(code == 143, $"signal after {delay} ms: exit {code}");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            // The last line is the summary and those before it are one run each, so a chain
            // stopped before its first run ends must still print the summary.
            var runs = lines[..^1];
            var summary = lines[^1];
            Assert.DoesNotContain(runs, r => r.GetProperty("simSeconds").GetDouble() == 0);
            Assert.Equal(runs.Length, summary.GetProperty("runs").GetInt32());
            Assert.Equal(runs.Count(r => r.GetProperty("result").GetString() == "completed"), summary.GetProperty("completed").GetInt32());
        }
    }
}
