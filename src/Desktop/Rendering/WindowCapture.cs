using Raylib_cs;
using TetherGlide.Engine;
using TetherGlide.Platform;
using Texture2D = TetherGlide.Engine.Texture2D;

namespace TetherGlide.Desktop.Rendering;

/// <summary>What the window has drawn so far this frame, at the window's size; taken at the end of the frame it is the finished frame.</summary>
internal sealed unsafe class WindowCapture : IScreenCapture
{
    public Texture2D? Capture()
    {
        if (!Raylib.IsWindowReady()) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            var texture = new Texture2D(image.Width, image.Height, "Screen");
            var source = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            var pixels = new Color32[source.Length];
            // The screen's rows run top to bottom; a texture keeps row 0 at the bottom. Alpha is the window's: opaque.
            for (int y = 0; y < image.Height; y++)
            {
                var row = source.Slice((image.Height - 1 - y) * image.Width, image.Width);
                for (int x = 0; x < image.Width; x++)
                {
                    var c = row[x];
                    c.a = 255;
                    pixels[y * image.Width + x] = c;
                }
            }
            texture.SetPixels(pixels);
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
