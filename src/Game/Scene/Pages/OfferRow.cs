using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// Lays out the game-over page's offer row as its offers come and go: the ones showing sit centred, one
/// pitch apart, in their order; with none, the row closes: what is above it comes down and what is below it
/// goes up by half the row each, and the sheet shrinks about its middle. Placement only: which offers show
/// is the incentives' call.
/// </summary>
public sealed class OfferRow : Behaviour
{
    public UiRect[] offers = [];
    /// <summary>What sits above the row and below it, closing in when the row is empty.</summary>
    public UiRect[] above = [], below = [];
    public UiRect? sheet;
    public float band, pitch;

    private float[] aboveY = [], belowY = [];
    private Vector2 sheetSize;
    private int shown = -1;

    protected override void Start()
    {
        aboveY = RestingY(above);
        belowY = RestingY(below);
        if (sheet != null) sheetSize = sheet.sizeDelta;
    }

    protected override void Update()
    {
        int mask = 0, count = 0;
        for (int i = 0; i < offers.Length; i++)
            if (offers[i].gameObject.activeSelf) { mask |= 1 << i; count++; }
        if (mask == shown) return;
        shown = mask;
        float x = -(count - 1) * pitch / 2;
        for (int i = 0; i < offers.Length; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            offers[i].anchoredPosition = new Vector2(x, offers[i].anchoredPosition.Y);
            x += pitch;
        }
        float close = count == 0 ? band : 0;
        Shift(above, aboveY, -close / 2);
        Shift(below, belowY, close / 2);
        if (sheet != null) sheet.sizeDelta = sheetSize - new Vector2(0, close);
    }

    private static float[] RestingY(UiRect[] rects)
    {
        var y = new float[rects.Length];
        for (int i = 0; i < rects.Length; i++) y[i] = rects[i].anchoredPosition.Y;
        return y;
    }

    private static void Shift(UiRect[] rects, float[] restingY, float by)
    {
        for (int i = 0; i < rects.Length; i++)
            rects[i].anchoredPosition = new Vector2(rects[i].anchoredPosition.X, restingY[i] + by);
    }
}
