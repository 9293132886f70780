/*
 * Starts the built game as a child process in a real window and judges it from outside: by its
 * exit code, its output streams, its log and its screenshots. RunWindow does the launching for
 * both tests. One follows a normal start to its first frame; the other holds the data folder's
 * lock in the test process, so that the child finds the folder taken.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using TetherGlide.Engine;
using TetherGlide.Platform.Media;

namespace TetherGlide.Desktop.Tests;

/// <summary>
/// The window's start-up, which makes the fonts and the scene on workers while the window opens: the game as
/// its own process, so its window is the only one in it.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class WindowStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("window-start-").FullName;
    /// <summary>
    /// Screenshots go here, not into the data folder, so they cannot alter the folder listing that
    /// the second test compares.
    /// </summary>
    private readonly string outside = Directory.CreateTempSubdirectory("window-start-out-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// Returns only once the game has exited, failing the test after 60 seconds. Both streams are
    /// read from before the wait, since a child blocks when a redirected pipe fills up and nobody
    /// empties it.
    /// </summary>
    private static (int code, string stdout, string stderr) RunWindow(params string[] args)
    {
        DisplayServer.Ensure();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TetherGlide.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game ended by itself");
        return (game.ExitCode, stdout.Result, stderr.Result);
    }

    [DisplayFact]
    public void TheFirstFrameIsDrawnFromTheSceneMadeBesideTheWindow_AndTheReportSaysWhen()
    {
        var (code, stdout, stderr) = RunWindow("--frames", "1", "--report", "json", "--data-dir", folder,
            "--screenshot", Path.Combine(outside, "first.png"));
        Assert.True(code == 0, stderr);

        // The report is the last line of the output; trimming first keeps a trailing line break
        // from making that line empty.
        using var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        Assert.Equal(1, report.RootElement.GetProperty("frames").GetInt32());
        double startupMs = report.RootElement.GetProperty("startupMs").GetDouble();
        Assert.InRange(startupMs, 1, 60_000);
        string log = File.ReadAllText(Path.Combine(folder, "tetherglide.log"));
        Assert.Contains("made beside the window, ready at", log);
        var logged = Regex.Match(log, @"Start-up: first frame drawn at (\d+) ms\.");
        Assert.True(logged.Success, log);
        // The log holds whole milliseconds while the report may carry a fraction, so up to 1 ms of
        // difference is allowed: 812 logged against 812.4 reported passes.
        Assert.InRange(double.Parse(logged.Groups[1].Value) - startupMs, -1, 1);

        // The first frame is the drawn menu, not an empty buffer: the picture holds many colours.
        var picture = new StbImageDecoder().Decode(File.ReadAllBytes(Path.Combine(outside, "first.png")), out var error);
        Assert.True(picture != null, error);
        var colours = new HashSet<Color32>();
        var pixels = picture.frames[0].Pixels;
        for (int i = 0; i < pixels.Length; i += 97) colours.Add(pixels[i]);
        Assert.True(colours.Count > 50, $"{colours.Count} colours");
    }

    [DisplayFact]
    public void ASecondGameInAWindowOnTheSameFolder_SaysSoAndExitsWithItsCode_TouchingNothing()
    {
        // The lock must outlast the child's whole run and the checks after it, so all of them sit
        // inside this block.
        using (var held = DataFolderLock.Take(folder))
        {
            Assert.NotNull(held);
            // Listed after the lock is taken, so anything taking it adds to the folder is in both
            // listings.
            var before = Directory.GetFileSystemEntries(folder).Order().ToArray();

            var (code, _, stderr) = RunWindow("--frames", "1", "--data-dir", folder, "--screenshot", Path.Combine(outside, "in-use.png"));

            Assert.Equal(Program.ExitDataFolderInUse, code);
            Assert.Contains($"error: another Tether Glide is already running on the data folder '{folder}'", stderr);
            // Compares the names of the top-level entries, so a file the second game added or
            // removed there would show; contents are not compared.
            Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
            Assert.True(File.Exists(Path.Combine(outside, "in-use.png")), "the message's window was drawn");
        }
    }
}
