using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>The sandbox store's confirmation sheet: what is bought, its price, and that nothing is charged.</summary>
internal static class StoreSheet
{
    public const string BUY = "Buy";
    public const string CANCEL = "Cancel";

    public static void Build(SceneObject root, UiLook look, string title, string price, Action buy, Action cancel)
    {
        Cover("Dim", root, look.scrim);
        // A sheet rising from the bottom edge, as a phone's store sheet does.
        var sheet = RimmedPanel("Sheet", root, Bottom, new Vector2(0, 430), new Vector2(1080, 900), look.paper, look.rim, 70, 12).gameObject;
        Label("Store", sheet, Top, new Vector2(0, -90), new Vector2(1000, 80), "SANDBOX STORE", 52, look.muted);
        Label("Title", sheet, Top, new Vector2(0, -210), new Vector2(1000, 120), title, 84, look.ink);
        Label("Price", sheet, Top, new Vector2(0, -350), new Vector2(1000, 130), price, 110, look.accent);
        Label("Sandbox", sheet, Top, new Vector2(0, -460), new Vector2(1000, 70), "Sandbox price: nothing is charged", 44, look.muted);
        Button(BUY, sheet, Bottom, new Vector2(215, 210), new Vector2(380, 170), look.confirm, "BUY", 80, look.paper, buy);
        Button(CANCEL, sheet, Bottom, new Vector2(-215, 210), new Vector2(380, 170), look.muted, "CANCEL", 72, look.paper, cancel);
    }
}
