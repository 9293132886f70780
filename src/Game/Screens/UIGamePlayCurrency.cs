using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>The HUD's coin label.</summary>
public sealed class UIGamePlayCurrency : Behaviour
{
    public static UIGamePlayCurrency? Instance => Registry.Get<UIGamePlayCurrency>();

    public UiText? currencyText;

    protected override void Awake() => Registry.Claim(this);

    public static void UpdateCurrency(int balance)
    {
        var screen = Instance;
        // Written as a number: the balance only grows in play, so every coin would otherwise need a new string.
        screen?.currencyText?.SetNumber(balance, NumberText.MoneyPrefix);
    }
}
