using System.Runtime.InteropServices;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>Opens the one Raylib window, or explains in one line why there is no display to open it on.</summary>
internal static class DesktopWindow
{
    /// <param name="displayFound">Called once the display has answered, just before the window is opened: work
    /// that needs no window can start then and overlap the opening.</param>
    /// <param name="multisample">4× multisampling of the window's own buffer (the render reference's variant).</param>
    public static bool TryOpen(int width, int height, string title, bool hidden, out string error, Action? displayFound = null, bool multisample = false)
    {
        error = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display: DISPLAY is not set. Run with --headless, or under a display server (for example xvfb-run).";
            return false;
        }
        var probe = IntPtr.Zero;
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !CanReachX(out probe, out error))
            return false;
        try
        {
            // Raylib's own chatter goes to standard output, which reports use; keep only its errors.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            displayFound?.Invoke();
            var flags = ConfigFlags.ResizableWindow;
            if (hidden) flags |= ConfigFlags.HiddenWindow;
            if (multisample) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
            if (!Raylib.IsWindowReady())
            {
                error = $"No display: a window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'.";
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"No display: the Raylib native library could not be loaded ({e.Message}).";
            return false;
        }
        finally
        {
            if (probe != IntPtr.Zero) XCloseDisplay(probe);
        }
        WindowIcon.Set();
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>
    /// Raylib crashes when its X connection fails, so ask the X library first whether the display answers.
    /// The probe's connection stays open until the window is up: an X server such as Xvfb resets itself when
    /// its last client leaves, and a window opened during that reset fails (and Raylib with it).
    /// </summary>
    private static bool CanReachX(out IntPtr connection, out string error)
    {
        error = "";
        connection = IntPtr.Zero;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
            if (connection != IntPtr.Zero) return true;
            error = $"No display: the X display '{display}' does not answer.";
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = $"No display: the X library (libX11) is not installed ({e.Message}).";
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
