namespace TetherGlide.Game.Store;

public enum CurrencyType
{
    /// <summary>Bought through the platform store.</summary>
    REAL = 0,
    /// <summary>Bought with coins.</summary>
    VIRTUAL = 1,
}

/// <summary>A coin pack sold through the platform store. Authored in the scene.</summary>
[Serializable]
public sealed class ConsumableProduct
{
    public string id = "";
    /// <summary>Coins credited per purchase.</summary>
    public int balance;
    /// <summary>The currency credited; empty means the coin balance.</summary>
    public string virtualCurrencyID = "";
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

/// <summary>A store subscription, with its id in each platform store. Authored in the scene.</summary>
[Serializable]
public sealed class SubscriptionProduct
{
    public string subscriptionID = "";
    public string productNameAppleSubscription = "";
    public string productNameGoogleSubscription = "";
}
