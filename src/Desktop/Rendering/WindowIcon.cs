using Raylib_cs;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>The game's icon on its window (made by tools/icon-art). The window manager may ignore it (Wayland, macOS use the app's own).</summary>
internal static class WindowIcon
{
    public static string Path { get; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Icon", "tetherglide-64.png");

    /// <summary>On the window's thread, once it is open; a missing or unreadable icon leaves the window's default, with one log line.</summary>
    public static void Set()
    {
        if (!File.Exists(Path))
        {
            Log.Warn($"The window icon is missing ({Path}); the window keeps the default one.");
            return;
        }
        var image = Raylib.LoadImage(Path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warn($"The window icon '{Path}' could not be read; the window keeps the default one.");
            return;
        }
        // The window system takes the icon as 8-bit RGBA only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
