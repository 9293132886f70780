using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>The shop page's coin label. The shop page is not built yet, so no instance exists and updates pass.</summary>
public sealed class UIPurchasePageCurrency : Behaviour
{
    public static UIPurchasePageCurrency? Instance => Registry.Get<UIPurchasePageCurrency>();

    public UiText? currencyText;

    protected override void Awake() => Registry.Claim(this);

    public static void UpdateCurrency(int balance)
    {
        var screen = Instance;
        if (screen?.currencyText != null) screen.currencyText.text = NumberText.Of(balance);
    }
}
