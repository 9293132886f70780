using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Incentives;

/// <summary>Shows the two gift panels, which are built hidden on their own canvas above the pages.</summary>
public sealed class GiftPanels : Behaviour
{
    public static GiftPanels? Instance => Registry.Get<GiftPanels>();

    public SceneObject freeGift = null!;
    public SceneObject characterGift = null!;

    protected override void Awake() => Registry.Claim(this);

    public static void ShowFreeGift() => Show(Instance?.freeGift);

    public static void ShowCharacterGift() => Show(Instance?.characterGift);

    // One panel at a time; showing one again replays its entry.
    private static void Show(SceneObject? panel)
    {
        var panels = Instance;
        if (panels == null || panel == null) return;
        panels.freeGift.SetActive(false);
        panels.characterGift.SetActive(false);
        panel.SetActive(true);
    }
}
