using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// Lays out the game-over page's offer row as its offers come and go: the ones showing sit centred, one
/// pitch apart, in their order; with none, the buttons below rise into the empty row and the sheet's bottom
/// edge with them. Placement only: which offers show is the incentives' call.
/// </summary>
public sealed class OfferRow : Behaviour
{
    public UiRect[] offers = [];
    /// <summary>What rises into the row when it is empty.</summary>
    public UiRect[] lifted = [];
    public UiRect? sheet;
    public float band, pitch;

    private float[] liftedY = [];
    private Vector2 sheetAt, sheetSize;
    private int shown = -1;

    protected override void Start()
    {
        liftedY = new float[lifted.Length];
        for (int i = 0; i < lifted.Length; i++) liftedY[i] = lifted[i].anchoredPosition.Y;
        if (sheet != null) (sheetAt, sheetSize) = (sheet.anchoredPosition, sheet.sizeDelta);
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
        float lift = count == 0 ? band : 0;
        for (int i = 0; i < lifted.Length; i++)
            lifted[i].anchoredPosition = new Vector2(lifted[i].anchoredPosition.X, liftedY[i] + lift);
        if (sheet != null)
        {
            sheet.sizeDelta = sheetSize - new Vector2(0, lift);
            sheet.anchoredPosition = sheetAt + new Vector2(0, lift / 2);
        }
    }
}
