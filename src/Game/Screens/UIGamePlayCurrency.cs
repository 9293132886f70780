using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>The HUD's coin label.</summary>
public sealed class UIGamePlayCurrency : Behaviour
{
    private static UIGamePlayCurrency? instanceValue;

    public static UIGamePlayCurrency? Instance => instanceValue.Exists() ? instanceValue : null;

    public UiText? currencyText;

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

    public static void UpdateCurrency(int balance)
    {
        var screen = Instance;
        // Written as a number: the balance only grows in play, so every coin would otherwise need a new string.
        screen?.currencyText?.SetNumber(balance, NumberText.MoneyPrefix);
    }
}
