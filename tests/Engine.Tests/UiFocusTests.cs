/*
 * Drives the keyboard focus of the UI as a player would and checks which button has the focus and
 * which were pressed. The constructor builds one page with four usable buttons, a hidden one and a
 * locked one; the Canvas and Button helpers also make the dialogs of single tests. Press feeds a
 * key into Input and runs one frame, in which the engine handles it. The results are then read
 * from engine.ui.focus through Focused, and from the pressed list that the click listeners fill.
 */
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

/// <summary>Focus by keys: reading order, pressing, a modal keeping it, pointer players untouched, the run's keys left alone.</summary>
public class UiFocusTests
{
    private readonly Runtime engine = Runtime.FreshStart();
    private readonly List<string> pressed = new();
    private readonly Canvas page;

    public UiFocusTests()
    {
        page = Canvas("Page", 0);
        // Made out of reading order on purpose: the focus must sort them.
        Button(page, "BottomRight", 300, -600);
        Button(page, "TopLeft", -300, 600);
        Button(page, "BottomLeft", -300, -600);
        Button(page, "TopRight", 300, 600);
        // The hidden and the locked button lie between the two rows, so either would show up in
        // the middle of the reading order if it were not skipped.
        var hidden = Button(page, "Hidden", 0, 0);
        hidden.gameObject.SetActive(false);
        var locked = Button(page, "Locked", 0, 200);
        locked.interactable = false;
        Frame();
    }

    private Canvas Canvas(string name, int order)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortOrder = order;
        return canvas;
    }

    private UiClickable Button(Canvas canvas, string name, float x, float y)
    {
        var button = new SceneObject(name, canvas.gameObject);
        var rect = UiRect.Of(button);
        rect.sizeDelta = new Vector2(200, 150);
        rect.anchoredPosition = new Vector2(x, y);
        button.AddComponent<UiImage>();
        var clickable = button.AddComponent<UiClickable>();
        clickable.onClick.AddListener(() => pressed.Add(name));
        return clickable;
    }

    private void Frame() => engine.Frame(1 / 60f);

    /// <summary>
    /// Key down and key up arrive before the same frame, so a tap shorter than a frame must still
    /// count.
    /// </summary>
    private void Press(Key key)
    {
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        Frame();
    }

    private string? Focused => engine.ui.focus.current?.name;

    [Fact]
    public void TabVisitsEveryPressableButtonInReadingOrder_ShiftTabAndTheArrowsToo()
    {
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            Press(Key.Tab);
            seen.Add(Focused);
        }
        // The first press shows the ring on the first button; the list wraps round.
        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "TopLeft"], seen);
        // Arrows walk the same list as Tab and ignore the layout: Left steps back from the first
        // button to the last, and Down steps forward to the first again.
        Press(Key.Left);
        Assert.Equal("BottomRight", Focused);
        Press(Key.Down);
        Assert.Equal("TopLeft", Focused);
        // Shift is held across the frame that Press runs, as it has to be down when Tab is
        // handled.
        Input.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        Input.SetKey(Key.LeftShift, false);
        Assert.Equal("BottomRight", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressTheFocusedButton_OnlyOnceTheRingShows(Key key)
    {
        // With no ring showing, the key has nothing to press. The first Tab then only shows the
        // ring on TopLeft, and the second moves it to TopRight.
        Press(key);
        Assert.Empty(pressed);
        Press(Key.Tab);
        Press(Key.Tab);
        Press(key);
        Assert.Equal(["TopRight"], pressed);
    }

    [Fact]
    public void AModalCanvasKeepsTheFocusInside_AndThePageGetsItBackWhenItCloses()
    {
        Press(Key.Tab);
        var dialog = Canvas("Dialog", 10);
        dialog.modal = true;
        Button(dialog, "Yes", -200, 0);
        Button(dialog, "No", 200, 0);
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            // With the ring already showing, one frame is enough to move the focus into the
            // dialog, without another Tab.
            Frame();
            seen.Add(Focused);
            Press(Key.Tab);
        }
        Assert.Equal(["Yes", "No", "Yes"], seen);
        dialog.gameObject.SetActive(false);
        Frame();
        // The page gets back the button that had the focus before the dialog opened, not a fresh
        // start.
        Assert.Equal("TopLeft", Focused);
    }

    [Fact]
    public void WithoutAFocusKeyNothingIsMade_AndAPointerPressHidesTheRing()
    {
        Frame();
        Assert.Null(engine.ui.focus.current);
        // The ring object is created on first use, so a player who never touches a focus key does
        // not get one.
        Assert.Null(SceneObject.FindNamed("FocusRing"));
        Press(Key.Tab);
        var ring = SceneObject.FindNamed("FocusRing");
        Assert.NotNull(ring);
        Assert.True(ring.activeSelf);
        // The ring frames the button in focus.
        var bounds = UiRect.Of(ring.Find("Ring")!).canvasRect;
        var button = UiRect.Of(SceneObject.FindNamed("TopLeft")!).canvasRect;
        // The ring must reach beyond the button on all four sides.
        Assert.True(bounds.xMin < button.xMin && bounds.yMax > button.yMax && bounds.xMax > button.xMax && bounds.yMin < button.yMin);

        Input.SetPointerPosition(new Vector2(5, 5));
        Input.SetButton(0, true);
        Input.SetButton(0, false);
        Frame();
        Assert.False(ring.activeSelf);
        Assert.Null(engine.ui.focus.current);
        // Hiding the ring also clears the focus, so Enter has no target.
        Press(Key.Enter);
        Assert.Empty(pressed);
    }

    [Fact]
    public void DuringARun_OnlyAModalTakesTheKeys()
    {
        // While playing is set, Tab and Space do nothing on the page; a modal canvas still
        // receives them.
        engine.ui.focus.playing = true;
        Press(Key.Tab);
        Press(Key.Space);
        Assert.Null(Focused);
        Assert.Empty(pressed);
        var dialog = Canvas("Dialog", 10);
        dialog.modal = true;
        Button(dialog, "Resume", 0, 0);
        Frame();
        Press(Key.Tab);
        Press(Key.Space);
        Assert.Equal(["Resume"], pressed);
    }
}
