using TetherGlide.Engine;

namespace TetherGlide.Game.Incentives;

/// <summary>The menu's way to the free-gift panel: shown only while the gift is due.</summary>
public sealed class UIFreeGiftButton : Behaviour
{
    public SceneObject button = null!;

    protected override void Start() => button.SetActive(IncentiveService.IsGiftDue());
}
