using System.Globalization;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The time stamp text kept under the offer and rate keys: local year, month, day, hour, minute and second
/// as decimal integers without leading zeros, joined by "_" (7 March 2019, 09:05:00 is 2019_3_7_9_5_0).
/// Stored text is outside input: a stamp that does not parse counts as not set, and one in the future
/// (the clock was wrong when it was written) is brought back to now, so neither can lock an offer away.
/// </summary>
public static class TimeStamp
{
    /// <summary>The current local time, from the services' clock.</summary>
    public static DateTime Now() => AppServices.Current.clock.now;

    public static string Format(DateTime time) => string.Join("_",
        time.Year.ToString(CultureInfo.InvariantCulture), time.Month.ToString(CultureInfo.InvariantCulture),
        time.Day.ToString(CultureInfo.InvariantCulture), time.Hour.ToString(CultureInfo.InvariantCulture),
        time.Minute.ToString(CultureInfo.InvariantCulture), time.Second.ToString(CultureInfo.InvariantCulture));

    /// <summary>The moment a stamp names; null when it has fewer than six pieces, a piece that is not a number, or no such date.</summary>
    public static DateTime? Parse(string text)
    {
        var pieces = text.Split('_');
        if (pieces.Length < 6) return null;
        Span<int> v = stackalloc int[6];
        for (int i = 0; i < 6; i++)
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[0] is < 1 or > 9999 || v[1] is < 1 or > 12 || v[2] < 1 || v[2] > DateTime.DaysInMonth(v[0], v[1])
            || v[3] > 23 || v[4] > 59 || v[5] > 59)
            return null;
        return new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], DateTimeKind.Local);
    }

    public static void SaveCurrentTime(string key) => Settings.SetString(key, Format(Now()));

    /// <summary>
    /// Hours from the stamp under <paramref name="key"/> to now, or null when there was none to count from:
    /// an empty or unreadable stamp is replaced by now. A stamp in the future is replaced by now and counts 0.
    /// </summary>
    public static double? HoursSince(string key) => SecondsSince(key) is double s ? s / 3600 : null;

    /// <inheritdoc cref="HoursSince"/>
    public static double? SecondsSince(string key)
    {
        string text = Settings.GetString(key);
        if (text.Length == 0)
        {
            SaveCurrentTime(key);
            return null;
        }
        var then = Parse(text);
        if (then == null)
        {
            Log.Warn($"Stored time '{text}' under '{key}' is not a time stamp; counting from now.");
            SaveCurrentTime(key);
            return null;
        }
        double seconds = (Now() - then.Value).TotalSeconds;
        if (seconds >= 0) return seconds;
        Log.Warn($"Stored time '{text}' under '{key}' lies in the future; counting from now.");
        SaveCurrentTime(key);
        return 0;
    }
}
