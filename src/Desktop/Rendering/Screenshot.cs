/*
 * Saves the current frame as an image file, logging the outcome and returning it as a bool.
 */
using Raylib_cs;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>Writes what has been drawn into the back buffer so far as a PNG.</summary>
internal static class Screenshot
{
    public static bool Write(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            // The folder is made first because the export does not create it; a root path has no
            // parent and skips this.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Vertices still queued in the batch are not in the framebuffer yet and would be
            // missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!written) Log.Error($"Screenshot could not be written to '{full}'.");
            else Log.Info($"Screenshot written to '{full}'.");
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
