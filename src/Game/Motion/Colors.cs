using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>Colours from 0..255 channel values.</summary>
public static class Colors
{
    public static Color RGBA(float r, float g, float b, float a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color RGB(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary><paramref name="color"/> with its alpha replaced by <paramref name="a"/> / 255.</summary>
    public static Color Alpha(Color color, float a) => color.WithAlpha(a / 255f);
}
