/*
 * Builds the settings sheet as a tree of objects and gives a SettingsSheet component the texts and
 * groups it works with. Build makes the canvas and card, then two groups that share the card's
 * middle: the settings rows, and a controls list that starts hidden. The row helpers place their
 * parts by row number and wire each press to a method of the sheet. Value texts start empty here,
 * so what they show comes from the sheet, not from this builder.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>The settings sheet: a card of rows over a dimmed menu, each row a name and its option.</summary>
public static class SettingsCanvas
{
    /// <summary>Above the pages and the loading panel, under the dialog and the curtain.</summary>
    public const int ORDER = 8;
    public const string NAME = "SettingsSheet";
    /// <summary>
    /// Measured from the card's middle, upwards positive. Both groups use rows 0 to 8, so the last
    /// is centred at 510 - 8 * 128 = -514. A tenth would land at -642, over the bottom buttons,
    /// which are centred at -820 + 120 = -700.
    /// </summary>
    private const float RowHeight = 128, FirstRow = 510;

    public static void Build()
    {
        var root = new SceneObject(NAME);
        // The component sits on the root, not on the canvas, so switching the canvas off leaves
        // the sheet's own object active.
        var sheet = root.AddComponent<SettingsSheet>();
        var canvas = new SceneObject("SettingsCanvas", root);
        canvas.AddComponent<Canvas>().sortOrder = ORDER;
        canvas.GetComponent<Canvas>()!.modal = true;
        sheet.canvas = canvas;
        Cover("Dim", canvas, Color.black.WithAlpha(0.6f));
        // Clear of a banner's strip, as the pages are.
        var area = Stretched("Area", canvas);
        area.AddComponent<BannerSpace>();
        var card = Panel("Card", area, Center, Vector2.Zero, new Vector2(1000, 1640), Navy, 60).gameObject;
        sheet.title = Label("Title", card, Top, new Vector2(0, -110), new Vector2(900, 140), "SETTINGS", 96, Yellow);
        // Must come before card is pointed at the rows group below, or the controls would become
        // its children and disappear whenever it is hidden.
        BuildControls(card, sheet);
        var rows = Stretched("Rows", card);
        sheet.rows = rows;
        // From here on the helpers add to the rows group, so hiding that one object hides every
        // setting.
        card = rows;

        int row = 0;
        sheet.soundValue = Choice(card, row++, "SOUND", sheet.ToggleSound);
        // The enum's number is the index, so the sheet's values array needs a slot for each
        // setting stored here. Sound is kept apart, in soundValue.
        sheet.values[(int)Setting.MusicVolume] = Volume(card, row++, "MUSIC", sheet, Setting.MusicVolume);
        sheet.values[(int)Setting.EffectsVolume] = Volume(card, row++, "EFFECTS", sheet, Setting.EffectsVolume);
        Row(card, ref row, sheet, "HAPTICS", Setting.Haptics);
        Row(card, ref row, sheet, "REDUCED MOTION", Setting.ReducedMotion);
        Row(card, ref row, sheet, "COLOUR-SAFE CUES", Setting.ColourSafe);
        Row(card, ref row, sheet, "TEXT SIZE", Setting.TextSize);
        Row(card, ref row, sheet, "GAME SPEED", Setting.GameSpeed);
        Row(card, ref row, sheet, "STEERING HELP", Setting.SteeringHelp);

        // The parent of the rows is the card itself; buttons placed there stay visible whichever
        // group is showing.
        var bottom = rows.transform.parent!.gameObject;
        Button("Close", bottom, Bottom, new Vector2(-230, 120), new Vector2(400, 140), Slate, "CLOSE", 68, sheet.Close);
        var view = Button("View", bottom, Bottom, new Vector2(230, 120), new Vector2(400, 140), Blue, "", 0, sheet.ToggleView);
        sheet.viewLabel = Label("Label", view.gameObject, Center, Vector2.Zero, new Vector2(380, 140), "CONTROLS", 64, White);
        canvas.SetActive(false);
    }

    /// <summary>Every control, and a button per tap and steering to add a key of the player's own.</summary>
    private static void BuildControls(SceneObject card, SettingsSheet sheet)
    {
        var list = Stretched("Controls", card);
        sheet.controls = list;
        int row = 0;
        Bindable(list, row++, "TAP", "SPACE, ENTER, PAD A", sheet, Binding.Tap);
        Bindable(list, row++, "LEFT", "LEFT, A, STICK", sheet, Binding.Left);
        Bindable(list, row++, "RIGHT", "RIGHT, D, STICK", sheet, Binding.Right);
        Fixed(list, row++, "BACK", "ESCAPE, PAD B");
        Fixed(list, row++, "MOVE FOCUS", "TAB, ARROWS, D-PAD");
        Fixed(list, row++, "PRESS", "ENTER, SPACE, PAD A");
        Fixed(list, row++, "COIN OFFER", "C");
        Fixed(list, row++, "TEST KEYS", "Q, R, X");
        Fixed(list, row, "FULLSCREEN", "F11");
        list.SetActive(false);
    }

    private static void Fixed(SceneObject list, int row, string name, string keys)
    {
        Label("Name", list, Center, new Vector2(-270, Y(row)), new Vector2(380, 120), name, 50, White, TextAlignment.MiddleLeft);
        Label("Keys", list, Center, new Vector2(210, Y(row)), new Vector2(500, 120), keys, 44, Yellow, TextAlignment.MiddleLeft);
    }

    /// <summary>
    /// Three columns that must not overlap: the name spans -460 to -240, the built-in keys -240 to
    /// 120, and the button 150 to 450.
    /// </summary>
    private static void Bindable(SceneObject list, int row, string name, string keys, SettingsSheet sheet, Binding binding)
    {
        Label("Name", list, Center, new Vector2(-350, Y(row)), new Vector2(220, 120), name, 50, White, TextAlignment.MiddleLeft);
        Label("Keys", list, Center, new Vector2(-60, Y(row)), new Vector2(360, 120), keys, 34, Yellow, TextAlignment.MiddleLeft);
        var button = Button("Bind" + binding, list, Center, new Vector2(300, Y(row)), new Vector2(300, 110), Blue, "", 0, () => sheet.PressBind(binding));
        sheet.bindLabels[(int)binding] = Label("Value", button.gameObject, Center, Vector2.Zero, new Vector2(280, 110), "", 46, White);
    }

    private static float Y(int row) => FirstRow - row * RowHeight;

    private static void Name(SceneObject card, int row, string name)
        => Label("Name", card, Center, new Vector2(-210, Y(row)), new Vector2(500, 120), name, 54, White, TextAlignment.MiddleLeft);

    /// <summary>
    /// Advances the caller's counter through ref: HAPTICS comes in with row 3, is placed at 510 -
    /// 384 = 126, and leaves the counter at 4.
    /// </summary>
    private static void Row(SceneObject card, ref int row, SettingsSheet sheet, string name, Setting setting)
        => sheet.values[(int)setting] = Choice(card, row++, name, () => sheet.Step(setting, 1));

    /// <summary>A name and a button showing the option; a press moves to the next.</summary>
    private static UiText Choice(SceneObject card, int row, string name, Action next)
    {
        Name(card, row, name);
        var button = Button(name.Replace(' ', '_'), card, Center, new Vector2(290, Y(row)), new Vector2(340, 110), Blue, "", 0, next);
        // The button's own caption is empty; this separate label is returned so the caller can
        // keep it for the sheet to write to.
        return Label("Value", button.gameObject, Center, Vector2.Zero, new Vector2(320, 110), "", 58, White);
    }

    /// <summary>A name, − and + buttons, and the level between them.</summary>
    private static UiText Volume(SceneObject card, int row, string name, SettingsSheet sheet, Setting setting)
    {
        Name(card, row, name);
        Button(name + "_Down", card, Center, new Vector2(160, Y(row)), new Vector2(110, 110), Blue, "-", 80, () => sheet.Step(setting, -1));
        Button(name + "_Up", card, Center, new Vector2(420, Y(row)), new Vector2(110, 110), Blue, "+", 80, () => sheet.Step(setting, 1));
        // The buttons' inner edges are at 160 + 55 = 215 and 420 - 55 = 365, which leaves exactly
        // this label's width of 150.
        return Label("Value", card, Center, new Vector2(290, Y(row)), new Vector2(150, 120), "", 46, White);
    }
}
