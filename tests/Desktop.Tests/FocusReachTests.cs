/*
 * Checks that keyboard focus covers the same buttons as the pointer, one scenario at a time. The
 * game runs headless in this process for 3000 frames, and the engine it leaves in Runtime.Current
 * is then driven by hand. PointerPressable collects the buttons by hit test, their listeners are
 * swapped for ones that record the press, and Tab and Enter are sent frame by frame through Press.
 */
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Tests;

/// <summary>Every button a pointer can press on a screen, a keyboard player reaches with Tab and presses with Enter.</summary>
public sealed class FocusReachTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("focus-test-").FullName;

    public void Dispose()
    {
        Runtime.FreshStart();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Pages, the menu's settings group, each dialog and pop-up, and each platform sheet.</summary>
    public static TheoryData<string> Screens => new()
    {
        "menu", "settings", "settings-sheet", "settings-controls", "exit", "pause", "completed", "failed", "gameover-offers", "revive", "rate",
        "free-gift", "character-gift", "shop", "coin-box", "store-sheet",
        "sign-in", "leaderboard", "achievements", "permission", "interstitial", "rewarded",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryButtonAPointerCanPress_IsReachedAndPressedByKeysAlone(string scenario)
    {
        Assert.Equal(0, Program.Run(["--headless", "--scenario", scenario, "--frames", "3000", "--data-dir", folder], new StringWriter(), new StringWriter()));
        var engine = Runtime.Current!;
        var buttons = PointerPressable(engine);
        // With no buttons found, the loops below would pass without checking anything.
        Assert.NotEmpty(buttons);
        // Pressing must not leave the screen: each button only notes that it was pressed.
        var pressed = new List<UiClickable>();
        foreach (var b in buttons)
        {
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => pressed.Add(b));
        }
        foreach (var b in buttons)
        {
            bool reached = false;
            // Focus carries on from the previous button, so the search allows one Tab more than
            // there are buttons: with 3 buttons, up to 4 presses, enough for a full round plus a
            // step from no focus.
            for (int i = 0; i <= buttons.Count && !reached; i++)
            {
                Press(engine, Key.Tab);
                reached = engine.ui.focus.current == b;
            }
            Assert.True(reached, $"'{Path(b)}' on \"{scenario}\" cannot be focused by keys");
            // Drops anything recorded while tabbing, so the list shows what Enter alone did:
            // exactly one press, on this button.
            pressed.Clear();
            Press(engine, Key.Enter);
            Assert.Equal([b], pressed);
        }
    }

    private static void Press(Runtime engine, Key key)
    {
        // Down and up are both set before the single frame, so the key is not left held for the
        // next press, and the engine has to notice a tap that began and ended between frames.
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        engine.Frame(1 / 60f);
    }

    /// <summary>The buttons that a tap at their centre would press: the pointer's own hit test decides, not the focus's.</summary>
    private static List<UiClickable> PointerPressable(Runtime engine)
    {
        var found = new List<UiClickable>();
        for (int i = 0; i < engine.Roots.Count; i++) Walk(engine.Roots[i], engine, found);
        return found;
    }

    private static void Walk(SceneObject obj, Runtime engine, List<UiClickable> found)
    {
        // An inactive object hides its whole subtree, so its children are not visited either.
        if (!obj.IsAlive || !obj.activeInHierarchy) return;
        var button = obj.GetComponent<UiClickable>();
        if (button != null && button.isActiveAndEnabled && button.IsInteractable())
        {
            var hit = engine.ui.Raycast(UiRect.Of(obj).screenCenter)?.gameObject;
            // The hit may be a child of the button, such as its label, so the climb goes up to the
            // nearest UiClickable. A button covered by something else, or whose centre belongs to
            // a nested button, is not added.
            for (var t = hit?.transform; t != null; t = t.parent)
            {
                var owner = t.gameObject.GetComponent<UiClickable>();
                if (owner == null) continue;
                if (owner == button) found.Add(button);
                break;
            }
        }
        for (int i = 0; i < obj.transform.childCount; i++) Walk(obj.transform.GetChild(i).gameObject, engine, found);
    }

    private static string Path(UiClickable b)
    {
        var name = b.name;
        // Puts each ancestor's name in front, giving root/panel/button, so a failure message tells
        // apart buttons that share a name.
        for (var t = b.transform.parent; t != null; t = t.parent) name = t.gameObject.name + "/" + name;
        return name;
    }
}
