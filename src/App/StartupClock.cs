using System.Diagnostics;

namespace TetherGlide.App;

/// <summary>Time since the process started, as the operating system counts it (the runtime's own start-up included).</summary>
internal static class StartupClock
{
    /// <summary>Read once: asking the system means reading the process's entry, on the window's thread between its start-up steps.</summary>
    private static readonly DateTime Started = ProcessStart();

    public static double ElapsedMs() => (DateTime.Now - Started).TotalMilliseconds;

    private static DateTime ProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
