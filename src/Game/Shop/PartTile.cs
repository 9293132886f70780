using TetherGlide.Engine;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Shop;

/// <summary>One tile of the shop's part strip: the part's picture, with its price in coins while it is locked.</summary>
public sealed class PartTile : Behaviour
{
    /// <summary>The part's store id.</summary>
    public string id = "";
    /// <summary>The coin and the price; hidden once the part is owned.</summary>
    public SceneObject priceTag = null!;
    public UiText priceText = null!;

    private int owned = -1;

    protected override void Start() => priceText.text = NumberText.Of(StoreManager.instance?.CoinItem(id)?.price ?? 0);

    // A purchase can happen on the page, in the store's sheet or in a gift: the tile follows whichever.
    protected override void Update()
    {
        int now = StoreManager.IsPurchased(id) ? 1 : 0;
        if (now == owned) return;
        owned = now;
        priceTag.SetActive(now == 0);
    }
}
