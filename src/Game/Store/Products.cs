namespace TetherGlide.Game.Store;

public enum CurrencyType
{
    /// <summary>Bought through the platform store.</summary>
    REAL = 0,
    /// <summary>Bought with coins.</summary>
    VIRTUAL = 1,
}

/// <summary>An item bought once: a character part for coins, or a one-time store product. Authored in the scene.</summary>
[Serializable]
public sealed class NonConsumableProduct
{
    public string id = "";
    public CurrencyType currencyType;
    /// <summary>Coins, for <see cref="CurrencyType.VIRTUAL"/> items.</summary>
    public int price;
    /// <summary>The currency the price is paid in; empty means the coin balance.</summary>
    public string virtualCurrencyID = "";
}
