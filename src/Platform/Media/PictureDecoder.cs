using System.Diagnostics;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>A picture decoded, or the reason it is not.</summary>
public sealed record Decoded(DecodedImage? image, string? error);

/// <summary>
/// Decodes pictures on a worker, so a slow or hostile one never holds up a frame. How the result is taken
/// depends on the host's clock: the window's frame loop only looks whether the worker is done and never
/// waits; a host on the virtual clock takes it in the frame after the decode began, waiting there for the
/// worker, so a headless run shows the picture at the same frame however fast the machine is. Either way a
/// worker slower than <see cref="Deadline"/> is given up.
/// </summary>
public sealed class PictureDecoder(IImageDecoder decoder, bool virtualClock)
{
    /// <summary>A thumbnail decodes in some 10 ms; the largest picture the limits let through in well under a second.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2);
    /// <summary>The reason given for a decode that passed the deadline.</summary>
    public static readonly string TooSlow = $"decoding took longer than {Deadline.TotalSeconds:0} s";

    public bool virtualClock { get; } = virtualClock;

    /// <summary>Starts decoding <paramref name="data"/>; poll the answer once a frame.</summary>
    public Decoding<Decoded> Begin(byte[] data) => Begin(() => Decode(data));

    /// <summary>Decodes at once, for work that is already on a worker.</summary>
    public Decoded Decode(byte[] data) => new(decoder.Decode(data, out var error), error);

    /// <summary>Starts <paramref name="work"/> (which must not throw) on a worker; poll the answer once a frame.</summary>
    public Decoding<T> Begin<T>(Func<T> work) where T : class => new(Task.Run(work), virtualClock);
}

/// <summary>Work on a worker as the main thread sees it: <see cref="Poll"/> once a frame until it answers.</summary>
public sealed class Decoding<T> where T : class
{
    private readonly Task<T> work;
    private readonly bool waits;
    private readonly int begunInFrame = GameTime.frameCount;
    private readonly long begunAt = Stopwatch.GetTimestamp();

    internal Decoding(Task<T> work, bool waits)
    {
        this.work = work;
        this.waits = waits;
    }

    /// <summary>Set once <see cref="Poll"/> has answered true, unless the deadline passed first.</summary>
    public T? result { get; private set; }
    public bool timedOut { get; private set; }
    public bool isDone => result != null || timedOut;

    /// <summary>True once the result is in or the deadline has passed; on the main thread.</summary>
    public bool Poll()
    {
        if (isDone) return true;
        if (waits)
        {
            if (GameTime.frameCount == begunInFrame) return false;
            var left = PictureDecoder.Deadline - Stopwatch.GetElapsedTime(begunAt);
            timedOut = !work.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        else if (!work.IsCompleted)
        {
            timedOut = Stopwatch.GetElapsedTime(begunAt) >= PictureDecoder.Deadline;
            return timedOut;
        }
        if (!timedOut) result = work.Result;
        return true;
    }
}
