using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// Shows the coin after a price in coins ("BUY 100") on a button whose label the shop writes, and keeps the
/// label and coin centred together; hides it for any other caption (WEAR, WORN).
/// </summary>
public sealed class PriceCoin : Behaviour
{
    public const string PRICE_PREFIX = "BUY ";

    public UiText label = null!;
    public UiImage coin = null!;
    public float gap;

    private string? laidOut;

    protected override void Update()
    {
        string text = label.text;
        if (ReferenceEquals(text, laidOut)) return;
        laidOut = text;
        bool price = text.StartsWith(PRICE_PREFIX, StringComparison.Ordinal);
        coin.gameObject.SetActive(price);
        float size = coin.rectTransform.sizeDelta.X;
        float shift = price ? (size + gap) / 2 : 0;
        var at = label.rectTransform.anchoredPosition;
        label.rectTransform.anchoredPosition = new Vector2(-shift, at.Y);
        if (price) coin.rectTransform.anchoredPosition = new Vector2(label.preferredSize.X / 2 - shift + gap + size / 2, at.Y);
    }
}
