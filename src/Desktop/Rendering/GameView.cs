using System.Numerics;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The part of the window the game draws in, in window pixels (origin top-left). The game is portrait:
/// a window wider than 9:16 shows the game in a centred 9:16 column with dark bars beside it, so the
/// world, the canvases and the pointer all share one portrait screen. A taller window is used whole.
/// </summary>
internal readonly record struct GameView(int x, int y, int width, int height)
{
    private const int AspectWidth = 9, AspectHeight = 16;

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if ((long)windowWidth * AspectHeight <= (long)windowHeight * AspectWidth)
            return new GameView(0, 0, windowWidth, windowHeight);
        int width = Math.Max(1, (int)MathF.Round(windowHeight * (float)AspectWidth / AspectHeight));
        return new GameView((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>A window point (origin top-left, y down) as engine pixels (origin bottom-left of the view, y up).</summary>
    public Vector2 ToEngine(Vector2 window) => new(window.X - x, y + height - window.Y);

    /// <summary>An engine pixel position as a window point.</summary>
    public Vector2 ToWindow(Vector2 engine) => new(x + engine.X, y + height - engine.Y);
}
