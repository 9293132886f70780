/*
 * Starts the built game as a child process, lets the share scenario end by itself, and then judges
 * it by its exit code and the files in its data folder. The picture is decoded to check its size
 * and that something was drawn, and the text file beside it is searched for the hashtag. Sharing a
 * collection with other tests keeps them from running at the same time.
 */
using System.Diagnostics;
using TetherGlide.Platform.Local;
using TetherGlide.Platform.Media;

namespace TetherGlide.Desktop.Tests;

/// <summary>SHARE in a real window: the game as its own process, so its window is the only one in it.</summary>
[Collection(ProcessWide.Name)]
public sealed class ShareWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("share-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void ShareWritesAPictureOfTheScreenAtTheWindowsSize_IntoTheSharedFolder()
    {
        DisplayServer.Ensure();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["exec", Path.Combine(AppContext.BaseDirectory, "TetherGlide.Desktop.dll"),
                     "--scenario", "share", "--size", "360x640", "--data-dir", folder, "--screenshot", Path.Combine(folder, "last.png")])
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Reading begins before the wait, so the game cannot stall on a full error pipe.
        var errors = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the share scenario ended by itself");
        Assert.True(game.ExitCode == 0, errors.Result);

        var shared = Directory.GetFiles(Path.Combine(folder, LocalShareSheet.FOLDER), "*.png");
        var picture = new StbImageDecoder().Decode(File.ReadAllBytes(Assert.Single(shared)), out var error);
        Assert.True(picture != null, error);
        Assert.Equal((360, 640), (picture.width, picture.height));
        // A drawn menu, not an empty buffer: the picture holds many colours.
        var colours = new HashSet<TetherGlide.Engine.Color32>();
        var pixels = picture.frames[0].Pixels;
        // Every 97th of the 230,400 pixels gives 2,376 samples. As 97 shares no factor with the
        // width of 360, they spread over all columns.
        for (int i = 0; i < pixels.Length; i += 97) colours.Add(pixels[i]);
        Assert.True(colours.Count > 50, $"{colours.Count} colours");
        Assert.Contains(File.ReadAllLines(Path.ChangeExtension(shared[0], ".txt")), l => l.Contains("#QuorvaneGame"));
    }
}
