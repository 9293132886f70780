using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>Opens the one Raylib window, or explains in one line why there is no display to open it on.</summary>
internal static class DesktopWindow
{
    public static bool TryOpen(int width, int height, string title, bool hidden, out string error)
    {
        error = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display: DISPLAY is not set. Run with --headless, or under a display server (for example xvfb-run).";
            return false;
        }
        try
        {
            // Raylib's own chatter goes to standard output, which reports use; keep only its errors.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow;
            if (hidden) flags |= ConfigFlags.HiddenWindow;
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
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }
}
