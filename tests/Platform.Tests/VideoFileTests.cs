/*
 * Points an image player at a pipe, an endless device and an oversized file, and expects an error
 * instead of a hang or a huge read. Each case creates its entry in a temporary folder, calls
 * Prepare and then steps the engine by hand until the player reports an error.
 */
using System.Diagnostics;
using TetherGlide.Engine;
using TetherGlide.Platform.Local;
using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Tests;

/// <summary>The downloaded thumbnail's file is read through the data folder's file layer: what is not a picture-sized regular file is refused at once.</summary>
public sealed class VideoFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("video-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Entries => ["a pipe", "a link to /dev/zero", "a file past the cap"];

    [Theory]
    [MemberData(nameof(Entries))]
    public void WhatIsNotAPlayableFile_EndsPreparingWithAnError_AtOnce(string entry)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(folder, "quorvaneVideo.mp4");
        switch (entry)
        {
            // Nothing ever writes to this pipe, so an ordinary blocking open for reading would
            // wait forever.
            case "a pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the cap, the smallest size that must be refused.
            default: File.WriteAllBytes(path, new byte[DataFiles.MediaFileBytes + 1]); break;
        }
        var engine = new Runtime();
        var player = new AnimatedImagePlayer(new PictureDecoder(new StbImageDecoder(), virtualClock: true)) { url = path };
        var clock = Stopwatch.StartNew();
        player.Prepare();
        // Ten frames at most, so a player that never reports fails the assertion below instead of
        // looping.
        for (int frame = 0; frame < 10 && player.error == null; frame++) engine.Frame(1 / 60f);
        Assert.NotNull(player.error);
        Assert.False(player.isPrepared);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.ElapsedMilliseconds} ms");
    }
}
