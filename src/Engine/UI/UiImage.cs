namespace TetherGlide.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, optionally showing a sprite (drawn 9-sliced when the sprite has a border), with
/// rounded corners for flat panels and a fill amount for bars and countdown rings.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmountValue = 1f;

    /// <summary>Null draws a plain rectangle in <see cref="UiGraphic.color"/>.</summary>
    public Sprite? sprite;
    /// <summary>Corner radius in canvas units; 0 gives square corners.</summary>
    public float rounded;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Radial fills grow clockwise when set, counter-clockwise otherwise.</summary>
    public bool fillClockwise = true;

    /// <summary>How much of the image shows, 0..1; 1 (the default) shows it whole.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public bool isFilled => fillAmountValue < 1f;

    /// <summary>
    /// The part of <paramref name="full"/> a horizontal or vertical fill shows. Works for any rectangle laid out
    /// like the image (y up): its screen rectangle, its local rectangle or its sprite's UV rectangle.
    /// A radial fill returns <paramref name="full"/>; draw it with <see cref="GetRadialFill"/>.
    /// </summary>
    public Rect FilledPart(Rect full)
    {
        float f = fillAmountValue;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = full.width * f;
                return fillOrigin == 1 ? new Rect(full.xMax - w, full.y, w, full.height) : new Rect(full.x, full.y, w, full.height);
            case FillMethod.Vertical:
                float h = full.height * f;
                return fillOrigin == 1 ? new Rect(full.x, full.yMax - h, full.width, h) : new Rect(full.x, full.y, full.width, h);
            default:
                return full;
        }
    }

    /// <summary>
    /// The pie a radial fill shows: the start angle (degrees, counter-clockwise from +x, y up) at the fill origin
    /// and the signed sweep (negative = clockwise), 360 × fill amount in size.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        sweepDegrees = 360f * fillAmountValue * (fillClockwise ? -1f : 1f);
    }
}
