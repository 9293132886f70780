using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Incentives;

/// <summary>The menu's way to the free-gift panel: shown only while the gift is due, and looked at again when the panel closes.</summary>
public sealed class UIFreeGiftButton : Behaviour
{
    public SceneObject button = null!;

    protected override void Awake() => Registry.Claim(this);

    protected override void Start() => Refresh();

    /// <summary>Shows the button exactly while the gift is due; does nothing without a menu.</summary>
    public static void Refresh()
    {
        if (Registry.Get<UIFreeGiftButton>() is { } live) live.button.SetActive(IncentiveService.IsGiftDue());
    }
}
