using System.Diagnostics;

namespace TetherGlide.App;

/// <summary>Time since the process started, as the operating system counts it (the runtime's own start-up included).</summary>
internal static class StartupClock
{
    public static double ElapsedMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
