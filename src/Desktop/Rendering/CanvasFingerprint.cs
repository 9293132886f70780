/*
 * Folds the draw state of a frame into one number by feeding values, one after another, through a
 * running hash. Of starts with the view, then takes the graphics in list order: the state they
 * share first, then what their own type adds. The Add overloads for rectangles and floats break
 * their input down to the int one, which does the mixing. Nothing is kept between calls, so
 * comparing with an earlier frame is left to the caller.
 */
using System.Runtime.CompilerServices;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// A 64-bit hash of everything a frame's canvas graphics are drawn from: which graphics, in what order, where,
/// in what colour, with what sprite, fill, clip and text. Two frames with the same fingerprint draw the same
/// canvas picture, so <see cref="CanvasLayer"/> keeps the one it has.
/// </summary>
internal static class CanvasFingerprint
{
    /// <summary>
    /// The offset basis and prime of 64-bit FNV-1a.
    /// </summary>
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(List<UiGraphic> graphics, GameView view)
    {
        ulong h = Offset;
        Add(ref h, view.x); Add(ref h, view.y); Add(ref h, view.width); Add(ref h, view.height);
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            Add(ref h, RuntimeHelpers.GetHashCode(g));
            Add(ref h, g.screenRect); Add(ref h, g.screenPivot.X); Add(ref h, g.screenPivot.Y);
            Add(ref h, g.screenRotation); Add(ref h, g.pixelScale.X); Add(ref h, g.pixelScale.Y);
            var c = g.drawColor;
            Add(ref h, c.r); Add(ref h, c.g); Add(ref h, c.b); Add(ref h, c.a);
            // The flag goes in alone when clipping is off, so a leftover clipRect cannot force a
            // redraw.
            Add(ref h, g.isClipped ? 1 : 0);
            if (g.isClipped) Add(ref h, g.clipRect);
            switch (g)
            {
                case UiImage image:
                    Add(ref h, image.sprite != null ? RuntimeHelpers.GetHashCode(image.sprite) : 0);
                    // Identity alone would miss pixels changed inside the same texture object.
                    if (image.sprite != null) Add(ref h, image.sprite.texture.version);
                    Add(ref h, image.rounded); Add(ref h, image.fillAmount); Add(ref h, (int)image.fillMethod);
                    Add(ref h, image.fillOrigin); Add(ref h, image.fillClockwise ? 1 : 0);
                    break;
                case UiRawImage raw:
                    Add(ref h, raw.texture != null ? RuntimeHelpers.GetHashCode(raw.texture) : 0);
                    if (raw.texture != null) Add(ref h, raw.texture.version);
                    Add(ref h, raw.uvRect);
                    break;
                case UiText text:
                    Add(ref h, text.fontSize); Add(ref h, text.bold ? 1 : 0); Add(ref h, (int)text.alignment);
                    Add(ref h, text.wrap ? 1 : 0); Add(ref h, text.outlineWidth);
                    var o = text.outlineColor;
                    Add(ref h, o.r); Add(ref h, o.g); Add(ref h, o.b); Add(ref h, o.a);
                    var chars = text.chars;
                    // The length marks where this text's characters stop and the next graphic's
                    // values start.
                    Add(ref h, chars.Length);
                    for (int k = 0; k < chars.Length; k++) Add(ref h, chars[k]);
                    break;
            }
        }
        return h;
    }

    private static void Add(ref ulong h, Rect r)
    {
        Add(ref h, r.x); Add(ref h, r.y); Add(ref h, r.width); Add(ref h, r.height);
    }

    /// <summary>
    /// Takes the raw bits, since a cast to int would turn 0.25 and 0.75 both into 0.
    /// </summary>
    private static void Add(ref ulong h, float f) => Add(ref h, BitConverter.SingleToInt32Bits(f));

    /// <summary>
    /// Each step can be undone, so from the same h two different values never give the same result.
    /// </summary>
    private static void Add(ref ulong h, int v)
    {
        h = (h ^ (uint)v) * Prime;
        // Multiplying carries changes only towards higher bits; the shift brings them back down.
        h = (h ^ (h >> 29)) * Prime;
    }
}
