using System.Runtime.InteropServices;
using StbImageWriteSharp;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Media;

/// <summary>PNG bytes of a texture (RGBA), written through StbImageWriteSharp.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var rgba = new byte[w * h * 4];
        var rows = MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan());
        var pixels = texture.Pixels;
        // PNG rows run top to bottom; engine textures keep row 0 at the bottom.
        for (int y = 0; y < h; y++) pixels.Slice((h - 1 - y) * w, w).CopyTo(rows.Slice(y * w, w));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
