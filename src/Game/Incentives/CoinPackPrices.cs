using TetherGlide.Engine;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The coin box's pack buttons show the store's own prices, read each time the box opens. While the store
/// has not started (its start failed) there is no price and a purchase would only log: each button then says
/// so in a few words, smaller, never in a dialog.
/// </summary>
public sealed class CoinPackPrices : Behaviour
{
    public const string UNAVAILABLE = "UNAVAILABLE";
    /// <summary>The note's size against the price's: it is longer than any price.</summary>
    private const float NOTE_SCALE = 0.55f;

    public string[] productIds = [];
    public UiText[] priceLabels = [];
    private float[] priceSizes = [];

    protected override void Awake()
    {
        priceSizes = new float[priceLabels.Length];
        for (int i = 0; i < priceLabels.Length; i++) priceSizes[i] = priceLabels[i].fontSize;
    }

    protected override void OnEnable()
    {
        var store = Store.StoreManager.m_StoreController;
        for (int i = 0; i < productIds.Length && i < priceLabels.Length; i++)
        {
            string price = store?.WithId(productIds[i])?.localizedPrice ?? "";
            var label = priceLabels[i];
            if (i < priceSizes.Length) label.fontSize = store == null ? priceSizes[i] * NOTE_SCALE : priceSizes[i];
            label.text = price.Length > 0 ? price : store == null ? UNAVAILABLE : "—";
        }
    }
}
