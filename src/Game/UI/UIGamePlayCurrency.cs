/*
 * Routes static balance updates to the label of the instance claimed in Awake; the caller supplies
 * the balance.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.UI;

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
        // Without an instance or a label the update is dropped, not kept for later.
        if (screen?.currencyText != null) screen.currencyText.text = NumberText.Money(balance);
    }
}
