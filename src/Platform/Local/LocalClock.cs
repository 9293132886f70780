using System.Diagnostics;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The machine's clock, or one that starts at a chosen moment (<c>--now</c>) and runs on with real time, so
/// a player can see a timed offer come due without waiting hours. Tests <see cref="Set"/> it to a moment at
/// which it stands still.
/// </summary>
public sealed class LocalClock : IClock
{
    private DateTime? origin;
    private long originTimestamp;
    private bool standing;

    /// <param name="startsAt">The moment the clock starts at (local time); null for the machine's clock.</param>
    public LocalClock(DateTime? startsAt = null)
    {
        if (startsAt is DateTime start) Start(start);
    }

    public DateTime now
    {
        get
        {
            if (origin is not DateTime start) return DateTime.Now;
            if (standing) return start;
            // Measured on the monotonic timer: a change of the machine's clock does not move a chosen one.
            return start + Stopwatch.GetElapsedTime(originTimestamp);
        }
    }

    /// <summary>Stands the clock at <paramref name="moment"/> until set again.</summary>
    public void Set(DateTime moment)
    {
        origin = Local(moment);
        standing = true;
    }

    private void Start(DateTime moment)
    {
        origin = Local(moment);
        originTimestamp = Stopwatch.GetTimestamp();
        standing = false;
    }

    private static DateTime Local(DateTime moment) => moment.Kind switch
    {
        DateTimeKind.Utc => moment.ToLocalTime(),
        _ => DateTime.SpecifyKind(moment, DateTimeKind.Local),
    };
}
