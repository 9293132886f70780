using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// Marks the button a screen's Enter (and a gamepad's A) presses: play on the menu, the next level or a retry
/// on the result screen, a dialog's answer. Of those shown and pressable, the one on the topmost canvas
/// takes the key; with none shown, Enter stays a tap of the game.
/// </summary>
public sealed class PrimaryButton : Behaviour
{
    private static List<PrimaryButton> shown => GameState.Current.shownPrimaryButtons;

    private UiClickable? button;

    protected override void OnEnable()
    {
        button ??= gameObject.GetComponent<UiClickable>();
        shown.Add(this);
    }

    protected override void OnDisable() => shown.Remove(this);

    // Only the topmost shown one answers a fresh press of Enter; taking the key keeps it from the game.
    protected override void Update()
    {
        if (Topmost() != this || !Input.ConsumeKeyDown(Key.Enter)) return;
        button!.onClick.Invoke();
    }

    private static PrimaryButton? Topmost()
    {
        PrimaryButton? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < shown.Count; i++)
        {
            var candidate = shown[i];
            var b = candidate.button;
            if (b == null || !b.isActiveAndEnabled || !b.IsInteractable()) continue;
            int order = CanvasOrder(candidate.transform);
            if (order > bestOrder)
            {
                best = candidate;
                bestOrder = order;
            }
        }
        return best;
    }

    private static int CanvasOrder(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var canvas = p.gameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.sortOrder;
        }
        return int.MinValue + 1;
    }
}
