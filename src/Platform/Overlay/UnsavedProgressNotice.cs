using System.Numerics;
using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Overlay;

/// <summary>
/// A small strip at the top of the overlay, shown while the game's progress cannot be saved (a full disk, a
/// folder that cannot be written), gone once a save succeeds again. It says nothing else, and never takes a press.
/// </summary>
internal sealed class UnsavedProgressNotice : Behaviour
{
    public const string TEXT = "Progress cannot be saved right now";

    public UiLook look = null!;
    private SceneObject? strip;

    protected override void Update()
    {
        bool show = Runtime.Current!.settings.cannotSave;
        if (show == (strip != null && strip.activeSelf)) return;
        if (strip == null) Build();
        strip!.SetActive(show);
    }

    private void Build()
    {
        var panel = Panel("UnsavedProgress", gameObject, Top, new Vector2(0, -36), new Vector2(720, 56), look.ink.WithAlpha(0.75f), 28);
        panel.raycastTarget = false;
        strip = panel.gameObject;
        Label("Text", strip, Center, Vector2.Zero, new Vector2(700, 50), TEXT, 32, look.paper);
    }
}
