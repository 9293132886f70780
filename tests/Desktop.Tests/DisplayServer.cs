using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TetherGlide.Desktop.Tests;

/// <summary>
/// A display for tests that open a window: the one in DISPLAY, or a private Xvfb started on a free display
/// number and stopped when the test process exits.
/// </summary>
internal static class DisplayServer
{
    public const string RequireVariable = "REQUIRE_DISPLAY_TESTS";

    private static readonly object gate = new();
    private static Process? xvfb;
    private static IntPtr keeper;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbPath
    {
        get
        {
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, "Xvfb");
                if (File.Exists(candidate)) return candidate;
            }
            return File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : null;
        }
    }

    public static bool CanProvide => OperatingSystem.IsLinux() ? HasDisplay || XvfbPath != null : true;

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Makes sure DISPLAY names a running X server, starting Xvfb when needed.</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (gate)
        {
            if (!HasDisplay) StartXvfb();
            // An X server resets itself when its last client leaves, and a window opened during the reset
            // fails: tests open and close many windows in turn, so one connection stays open throughout.
            if (keeper == IntPtr.Zero) keeper = XOpenDisplay(IntPtr.Zero);
        }
    }

    private static void StartXvfb()
    {
        var exe = XvfbPath ?? throw new InvalidOperationException("No display: DISPLAY is unset and Xvfb is not installed.");
        for (int n = 90; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var process = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!process.HasExited) process.Kill();
                process.Dispose();
                continue;
            }
            xvfb = process;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            SetDisplay($":{n}");
            return;
        }
        throw new InvalidOperationException("No display: Xvfb could not be started on any display from :90 to :199.");
    }

    /// <summary>Native code reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.</summary>
    private static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("Could not set DISPLAY for native code.");
    }

    private static void Stop()
    {
        lock (gate)
        {
            if (xvfb == null) return;
            // A polite stop lets Xvfb remove its lock file and socket; kill it only if it will not go.
            try
            {
                if (!xvfb.HasExited && kill(xvfb.Id, SigTerm) == 0) xvfb.WaitForExit(3000);
                if (!xvfb.HasExited) xvfb.Kill();
            }
            catch (InvalidOperationException) { }
            xvfb.Dispose();
            xvfb = null;
        }
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>
/// A test that needs a display. Skipped (with the reason) when none can be had, unless REQUIRE_DISPLAY_TESTS=1,
/// in which case it runs and fails for want of one.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayServer.CanProvide && !DisplayServer.Required)
            Skip = "No display: DISPLAY is unset and Xvfb is not installed (set REQUIRE_DISPLAY_TESTS=1 to fail instead).";
    }
}
