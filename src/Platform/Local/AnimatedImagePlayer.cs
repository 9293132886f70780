using TetherGlide.Engine;
using TetherGlide.Platform.Media;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The desktop's video player: MP4 clips through ffmpeg when it is installed, and animated pictures (GIF; a
/// PNG is a one-frame animation): the file is read and decoded when prepared, on a worker (see
/// <see cref="PictureDecoder"/> for when its answer is taken: never waited for in the window, in the next
/// frame on the virtual clock; the result is kept while the file stays the same, so later menus reuse it),
/// then the frames are copied one after another into a single output texture, so the UI keeps showing one
/// texture. Playing the kept picture again (each menu does) reuses its texture, so the renderer keeps its
/// GPU copy instead of making a new one per menu.
/// A file neither decoder takes (an MP4 without ffmpeg) ends preparing with <see cref="error"/> set.
/// </summary>
public sealed class AnimatedImagePlayer(PictureDecoder decoder, FfmpegVideoDecoder? video = null) : IVideoPlayer
{
    private string path = "";
    private Decoding<Reading>? decoding;
    private Reading? decoded;
    private DecodedImage? image;
    private Texture2D? output;
    /// <summary>The output texture made for the kept picture.</summary>
    private (DecodedImage image, Texture2D texture)? made;
    private PlayerClock? clock;
    private int frame;
    private double frameEnds;

    public string url
    {
        get => path;
        set
        {
            Stop();
            path = value ?? "";
            decoding = null;
            image = null;
            output = null;
            error = null;
        }
    }

    public bool isLooping { get; set; }
    public bool isPrepared => image != null;
    public bool isPlaying { get; private set; }
    public string? error { get; private set; }
    public Texture2D? texture => output;

    public void Prepare()
    {
        if (decoding != null || image != null) return;
        var kept = decoded;
        string file = path;
        decoding = kept != null && kept.IsOf(file) ? decoder.Begin(() => kept) : decoder.Begin(() => Read(file));
        EnsureClock();
    }

    public void Play()
    {
        if (image == null) return;
        isPlaying = true;
        frameEnds = GameTime.realtimeAsDouble + image.delays[frame];
        EnsureClock();
    }

    public void Stop()
    {
        isPlaying = false;
        frame = 0;
        if (image != null) output?.SetPixels(image.frames[0].Pixels);
    }

    /// <summary>A file read and decoded, with what it was read from: on the worker it touches nothing of the player's.</summary>
    private sealed record Reading(string path, DateTime written, long length, DecodedImage? image, string? error)
    {
        /// <summary>Whether this picture is still what <paramref name="file"/> holds.</summary>
        public bool IsOf(string file)
        {
            if (image == null || path != file) return false;
            try
            {
                var info = new FileInfo(file);
                return info.Exists && info.LastWriteTimeUtc == written && info.Length == length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
    }

    private Reading Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            // Through the data folder's file layer: a link, a pipe or a file past the download cap is refused, never read.
            if (DataFiles.Read(file, DataFiles.MediaFileBytes, out var bytes, out var refused) != DataFiles.Outcome.Read)
                return new Reading(file, default, 0, null, refused ?? "the file is not there");
            if (video != null && FfmpegVideoDecoder.IsVideo(bytes))
                return new Reading(file, info.LastWriteTimeUtc, info.Length, video.Decode(file, out var problem), problem);
            var picture = decoder.Decode(bytes);
            return new Reading(file, info.LastWriteTimeUtc, info.Length, picture.image, picture.error);
        }
        catch (Exception e)
        {
            // On the worker nothing would hear of it: a file that breaks the decoder is one that cannot be played.
            return new Reading(file, default, 0, null, e.Message);
        }
    }

    private void EnsureClock()
    {
        if (clock.Exists()) return;
        var holder = new SceneObject("AnimatedImagePlayer");
        SceneObject.DontDestroyOnLoad(holder);
        clock = holder.AddComponent<PlayerClock>();
        clock.player = this;
    }

    /// <summary>Each frame: takes the decode once it has answered, and moves on to the next picture when its delay is up.</summary>
    internal void Tick()
    {
        if (decoding != null && decoding.Poll())
        {
            var reading = decoding.result;
            decoding = null;
            var picture = reading?.image;
            if (picture == null)
            {
                error = $"'{path}' cannot be played ({reading?.error ?? PictureDecoder.TooSlow})";
                return;
            }
            decoded = reading;
            image = picture;
            frame = 0;
            output = made is var (madeFor, texture) && madeFor == picture ? texture : new Texture2D(picture.width, picture.height, "Video " + Path.GetFileName(path));
            made = (picture, output);
            output.SetPixels(picture.frames[0].Pixels);
        }
        if (!isPlaying || image == null || image.frames.Count < 2) return;
        double now = GameTime.realtimeAsDouble;
        if (now < frameEnds) return;
        int next = frame + 1;
        if (next >= image.frames.Count)
        {
            if (!isLooping) { isPlaying = false; return; }
            next = 0;
        }
        frame = next;
        // A long hitch skips ahead rather than playing every late frame at once.
        frameEnds = Math.Max(frameEnds + image.delays[frame], now);
        output!.SetPixels(image.frames[frame].Pixels);
    }
}

/// <summary>Runs the player's clock on the engine's frames; it lives on its own object that survives loads.</summary>
internal sealed class PlayerClock : Behaviour
{
    public AnimatedImagePlayer player = null!;

    protected override void Update() => player.Tick();
}
