using TetherGlide.Engine;

namespace TetherGlide.Game.Incentives;

/// <summary>The coin box's pack buttons show the store's own prices, read each time the box opens.</summary>
public sealed class CoinPackPrices : Behaviour
{
    public string[] productIds = [];
    public UiText[] priceLabels = [];

    protected override void OnEnable()
    {
        var store = Store.StoreManager.m_StoreController;
        for (int i = 0; i < productIds.Length && i < priceLabels.Length; i++)
        {
            // Before the store has started there is no price to show, and a purchase would only log.
            string price = store?.WithId(productIds[i])?.localizedPrice ?? "";
            priceLabels[i].text = price.Length > 0 ? price : "—";
        }
    }
}
