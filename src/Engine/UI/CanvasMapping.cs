using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// How a canvas's reference space (canvas units, origin bottom-left, y up) lands in the window (pixels,
/// origin bottom-left, y up): uniformly scaled to fit and centred, so a window that is not 9:16 shows bars
/// above and below (wider than tall relative to the canvas: bars left and right). The renderer and the
/// hit test both use this one mapping.
/// </summary>
public readonly struct CanvasMapping
{
    /// <summary>Pixels per canvas unit.</summary>
    public readonly float scale;
    /// <summary>Screen position of the canvas's bottom-left corner, in pixels.</summary>
    public readonly Vector2 offset;

    public CanvasMapping(float scale, Vector2 offset)
    {
        this.scale = scale;
        this.offset = offset;
    }

    public static CanvasMapping Fit(float screenWidth, float screenHeight)
    {
        // A window being resized can report 0 for a moment; keep the mapping invertible.
        float w = MathF.Max(1f, screenWidth), h = MathF.Max(1f, screenHeight);
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        var offset = new Vector2((w - Canvas.ReferenceWidth * scale) * 0.5f, (h - Canvas.ReferenceHeight * scale) * 0.5f);
        return new CanvasMapping(scale, offset);
    }

    /// <summary>The mapping for the window as the host reports it now.</summary>
    public static CanvasMapping Current => Fit(Screen.width, Screen.height);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => offset + canvasPoint * scale;
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => (screenPoint - offset) / scale;

    public Rect CanvasToScreen(Rect r) => new(offset.X + r.x * scale, offset.Y + r.y * scale, r.width * scale, r.height * scale);
    public Rect ScreenToCanvas(Rect r) => new((r.x - offset.X) / scale, (r.y - offset.Y) / scale, r.width / scale, r.height / scale);

    /// <summary>The canvas's own area on screen; outside it are the bars.</summary>
    public Rect canvasScreenRect => new(offset.X, offset.Y, Canvas.ReferenceWidth * scale, Canvas.ReferenceHeight * scale);
}
