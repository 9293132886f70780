using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Something a canvas draws and the pointer can hit. The draw state (screen rectangle, rotation, final colour,
/// clip) is written by <see cref="Canvas.CollectGraphics"/> for the renderer; it is valid right after that call.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? rectValue;

    public Color color = Color.white;
    /// <summary>Multiplied into <see cref="color"/> by interaction states (a pressed button), so that fades of
    /// <see cref="color"/> and state tints never overwrite each other.</summary>
    public Color tint = Color.white;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    public UiRect rectTransform => rectValue.Exists() ? rectValue : rectValue = UiRect.Of(gameObject);

    // ---- draw state ----

    /// <summary>The element's rectangle on screen in pixels (origin bottom-left) before rotation.</summary>
    public Rect screenRect { get; private set; }
    /// <summary>The pivot on screen: <see cref="screenRect"/> turns about it by <see cref="screenRotation"/>.</summary>
    public Vector2 screenPivot { get; private set; }
    /// <summary>Degrees, counter-clockwise on screen.</summary>
    public float screenRotation { get; private set; }
    /// <summary>Screen pixels per canvas unit along the element's own x and y (canvas fit times element scales).</summary>
    public Vector2 pixelScale { get; private set; }
    /// <summary>The element's own rectangle (pivot at the origin), in canvas units.</summary>
    public Rect localRect { get; private set; }
    /// <summary>Colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color drawColor { get; private set; }
    /// <summary>When set, only the part inside <see cref="clipRect"/> (screen pixels) may be drawn.</summary>
    public bool isClipped { get; private set; }
    public Rect clipRect { get; private set; }

    protected internal override void OnCreated() => _ = rectTransform;

    internal void SetDrawState(in UiLayout layout, in CanvasMapping mapping, float groupAlpha, bool clipped, Rect clip)
    {
        var m = layout.toCanvas;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var pivot = mapping.CanvasToScreen(m.Translation);
        var r = layout.rect;
        float px = sx * mapping.scale, py = sy * mapping.scale;
        screenPivot = pivot;
        pixelScale = new Vector2(px, py);
        screenRect = new Rect(pivot.X + r.x * px, pivot.Y + r.y * py, r.width * px, r.height * py);
        screenRotation = m.M12 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        localRect = r;
        var c = new Color(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a * groupAlpha);
        drawColor = c;
        isClipped = clipped;
        clipRect = clip;
    }
}
