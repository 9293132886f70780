/*
 * Drives the engine's UI layer from the outside and checks canvas mapping, layout, hit testing,
 * draw lists, buttons, drags, scrolling, text and allocation. Each test builds a small scene with
 * NewCanvas, Panel or Element, none of which name the engine, then moves simulated input through
 * Pointer and Idle, which step frames, and reads back the state of the components. Screen, Input
 * and FontMetrics are static and so shared between tests; the constructor sets the window and the
 * metrics, and Dispose puts both back. Expected positions are mostly written with At, which holds
 * only while the window is 1080 × 1920.
 */
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so a theory row or a
/// fact starts with its own Runtime and an empty scene.
/// </summary>
public class UiTests : IDisposable
{
    private readonly Runtime engine;

    public UiTests()
    {
        // Comes before any scene object is made: SceneObject takes no engine argument, yet
        // engine.ui has to find the objects the tests create.
        engine = new Runtime();
        // One pixel per canvas unit unless a test says otherwise.
        Screen.width = 1080;
        Screen.height = 1920;
        FontMetrics.UseApproximation();
    }

    public void Dispose()
    {
        // Leaves a window of half the size the tests here use, in which a canvas unit covers half
        // a pixel.
        Screen.width = 540;
        Screen.height = 960;
        // Needed because one test swaps FontMetrics.Measure for its own function, which would
        // otherwise stay in place for whatever runs next in the process.
        FontMetrics.UseApproximation();
    }

    // ---- fixture ----

    private static SceneObject NewCanvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().sortOrder = sortOrder;
        return obj;
    }

    /// <summary>A centre-anchored element whose pivot sits at <paramref name="centre"/> (relative to the parent's centre).</summary>
    private static T Element<T>(string name, SceneObject parent, Vector2 centre, Vector2 size) where T : UiGraphic, new()
    {
        // Sets neither anchors nor pivot, so it relies on a new UiRect having both at its centre.
        // For an element directly on the canvas, At with the same x and y therefore gives the
        // pixel at its middle.
        var obj = new SceneObject(name, parent);
        var rect = UiRect.Of(obj);
        rect.sizeDelta = size;
        rect.anchoredPosition = centre;
        return obj.AddComponent<T>();
    }

    private static UiImage Panel(string name, SceneObject parent, Vector2 centre, Vector2 size)
        => Element<UiImage>(name, parent, centre, size);

    private static SceneObject FullScreen(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        UiRect.Of(obj).FillParent();
        obj.AddComponent<UiImage>();
        return obj;
    }

    /// <summary>Canvas units to pixels at 1080 × 1920: the canvas centre is (540, 960).</summary>
    private static Vector2 At(float x, float y) => new(540 + x, 960 + y);

    /// <summary>
    /// One call is one frame: the position and button are set first, then the frame reads them. A
    /// click thus takes two calls, one with the button down and one with it up, and a drag takes a
    /// call for each step.
    /// </summary>
    private void Pointer(Vector2 at, bool down)
    {
        Input.SetPointerPosition(at);
        Input.SetButton(0, down);
        engine.Frame(1 / 60f);
    }

    /// <summary>
    /// Steps frames without touching Input, so the pointer stays where the last call left it and
    /// the button keeps its state. Sixty frames make one second of engine time.
    /// </summary>
    private void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(1 / 60f);
    }

    /// <summary>
    /// Compares by distance with a tolerance of a thousandth of a unit, since the text positions
    /// come out of float sums that need not be exact.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Writes the drag callbacks down in the order they arrive, so a test can compare the whole
    /// sequence at once. Deltas are rounded to whole numbers in the text, while total keeps the
    /// unrounded sum.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public Vector2 total;
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e)
        {
            events.Add($"drag {e.delta.X:0},{e.delta.Y:0}");
            total += e.delta;
        }
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    // ---- canvas fitting ----

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1280, 720, 0.375f, 437.5f, 0f)]   // landscape window: portrait canvas centred, bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)]        // taller than 9:16: bars above and below
    public void CanvasFitsTheWindowKeepingItsAspect(int w, int h, float scale, float offsetX, float offsetY)
    {
        // The scale is the smaller of w / 1080 and h / 1920, and the offset is half of what is
        // left over. For 1280 × 720 that is min(1.185, 0.375) = 0.375; the canvas is then 405
        // pixels wide and (1280 - 405) / 2 = 437.5 remains on each side.
        var m = CanvasMapping.Fit(w, h);
        Assert.Equal(scale, m.scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), m.offset);
        Assert.Equal(new Vector2(w / 2f, h / 2f), m.CanvasToScreen(new Vector2(540, 960)));
        // A round trip through the far corner, where a mistake in either the scale or the offset
        // would show up.
        var corner = m.CanvasToScreen(new Vector2(1080, 1920));
        Assert.Equal(new Vector2(1080, 1920), m.ScreenToCanvas(corner));
    }

    [Fact]
    public void ElementScreenRectAndHitsFollowTheLetterboxedMapping()
    {
        // The window changes before the rect is read, so the scale is 0.375 and the 400 × 200
        // button covers 150 × 75 pixels.
        Screen.width = 1280;
        Screen.height = 720;
        var canvas = NewCanvas("Canvas");
        var button = Panel("Button", canvas, new Vector2(0, 0), new Vector2(400, 200));
        var r = button.rectTransform.ScreenRect;
        Assert.Equal(new Rect(640 - 75, 360 - 37.5f, 150, 75), r);
        // Half the button is 75 pixels wide, so 70 pixels from the centre hits and 80 misses. A
        // test against the unscaled half width of 200 would wrongly accept both.
        Assert.Same(button, engine.ui.Raycast(new Vector2(640 + 70, 360)));
        Assert.Null(engine.ui.Raycast(new Vector2(640 + 80, 360)));
    }

    // ---- layout ----

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceRectsInCanvasUnits()
    {
        var canvas = NewCanvas("Canvas");

        var bar = new SceneObject("Bar", canvas);
        var barRect = UiRect.Of(bar);
        // Anchors at 0 and 1 stretch the bar across the parent's width, and sizeDelta is added to
        // that span: 1080 - 40 = 1040. Vertically both anchors are 0, so sizeDelta is the height
        // itself, growing up from the bottom edge.
        barRect.anchorMin = new Vector2(0, 0);
        barRect.anchorMax = new Vector2(1, 0);
        barRect.pivot = new Vector2(0.5f, 0);
        barRect.sizeDelta = new Vector2(-40, 200);   // 20 in from each side
        Assert.Equal(new Rect(20, 0, 1040, 200), barRect.canvasRect);

        var corner = new SceneObject("Corner", canvas);
        var cornerRect = UiRect.Of(corner);
        // With anchors and pivot all at the top right, the position is that of the element's own
        // top right corner: (1080 - 20, 1920 - 20) = (1060, 1900). Taking off the size of 100
        // gives the expected origin (960, 1800).
        cornerRect.anchorMin = cornerRect.anchorMax = cornerRect.pivot = Vector2.One;
        cornerRect.anchoredPosition = new Vector2(-20, -20);
        cornerRect.sizeDelta = new Vector2(100, 100);
        Assert.Equal(new Rect(960, 1800, 100, 100), cornerRect.canvasRect);
        Assert.Equal(cornerRect.canvasRect, cornerRect.ScreenRect);   // 1080 × 1920 window: one pixel per unit
        // At half the window size the pixel rect halves in position and size, while canvasRect
        // stays in canvas units.
        Screen.width = 540;
        Screen.height = 960;
        Assert.Equal(new Rect(480, 900, 50, 50), cornerRect.ScreenRect);
        Screen.width = 1080;
        Screen.height = 1920;

        // A child filling its parent, through the corner offsets.
        var fill = new SceneObject("Fill", corner);
        var fillRect = UiRect.Of(fill);
        fillRect.FillParent();
        Assert.Equal(cornerRect.canvasRect, fillRect.canvasRect);
        // The offsets move the lower left and upper right corners separately: 960 + 10 = 970 and
        // 1060 - 10 = 1050 leave a width of 80, while 1800 + 10 = 1810 up to 1900 leaves a height
        // of 90.
        fillRect.offsetMin = new Vector2(10, 10);
        fillRect.offsetMax = new Vector2(-10, 0);
        Assert.Equal(new Rect(970, 1810, 80, 90), fillRect.canvasRect);

        // The transform's scale grows the element around its pivot and carries its children along.
        corner.transform.localScale = new Vector3(2, 2, 1);
        // The pivot is the corner (1060, 1900), so doubling leaves that point fixed and moves the
        // origin to (860, 1700). The child's inset of 10 doubles as well, which puts it at (880,
        // 1720) with a size of 160 × 180.
        Assert.Equal(new Rect(860, 1700, 200, 200), cornerRect.canvasRect);
        Assert.Equal(new Rect(880, 1720, 160, 180), fillRect.canvasRect);
    }

    [Fact]
    public void AnchoredPositionIsTheTransformsLocalPosition()
    {
        var canvas = NewCanvas("Canvas");
        var panel = Panel("Panel", canvas, new Vector2(100, 50), new Vector2(10, 10));
        // Checks both directions: a position written through the rect shows on the transform, and
        // one written on the transform shows on the rect and in its screen position. A layout that
        // cached either value without noticing the other would fail.
        Assert.Equal(new Vector3(100, 50, 0), panel.transform.localPosition);
        panel.transform.localPosition = new Vector3(-200, 0, 0);
        Assert.Equal(new Vector2(-200, 0), panel.rectTransform.anchoredPosition);
        Assert.Equal(At(-200, 0), panel.rectTransform.screenCenter);
    }

    [Fact]
    public void RotatedElementsAreHitWhereTheyAreDrawn()
    {
        var canvas = NewCanvas("Canvas");
        var bar = Panel("Bar", canvas, Vector2.Zero, new Vector2(400, 100));
        // The 400 × 100 bar now reaches 200 up and down but only 50 to each side, so 150 above the
        // centre hits and 150 to the right misses.
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);   // now standing upright
        Assert.Same(bar, engine.ui.Raycast(At(0, 150)));
        Assert.Null(engine.ui.Raycast(At(150, 0)));
        var drawn = new List<UiGraphic>();
        // The list itself is not checked. The walk runs first so that the draw values read below
        // belong to the rotated pose.
        canvas.GetComponent<Canvas>()!.CollectGraphics(drawn);
        Assert.Equal(90f, bar.screenRotation, 3);
        // The rect and the rotation are kept apart: a renderer has to turn this rect by
        // screenRotation about screenPivot to get the shape that Raycast tests.
        Assert.Equal(new Rect(540 - 200, 960 - 50, 400, 100), bar.screenRect); // unrotated, turned about the pivot
        Assert.Equal(At(0, 0), bar.screenPivot);
    }

    // ---- hit testing ----

    [Fact]
    public void HitTestPrefersTheTopCanvasThenTheLastDrawnChild()
    {
        var low = NewCanvas("Low", sortOrder: 0);
        var high = NewCanvas("High", sortOrder: 5);
        var lowPanel = Panel("LowPanel", low, Vector2.Zero, new Vector2(500, 500));
        var first = Panel("First", high, Vector2.Zero, new Vector2(300, 300));
        // Shifted by 100 and 300 wide, it covers -50 to 250 in x, so it overlaps First and Child
        // at the centre but leaves First's left part uncovered.
        var second = Panel("Second", high, new Vector2(100, 0), new Vector2(300, 300));
        var child = Panel("Child", first.gameObject, Vector2.Zero, new Vector2(50, 50));

        var hits = new List<UiGraphic>();
        // Hits are listed from front to back, the reverse of the drawing order, so the first entry
        // is the one that Raycast would return.
        engine.ui.RaycastAll(At(0, 0), hits);
        // Second is drawn after First and its child; the low canvas comes last.
        Assert.Equal(new UiGraphic[] { second, child, first, lowPanel }, hits);

        // At x = -200 both panels of the high canvas are left behind (First ends at -150) and only
        // LowPanel, which reaches -250, remains. The same list is passed again, so RaycastAll has
        // to replace its contents and not append.
        engine.ui.RaycastAll(At(-200, 0), hits);
        Assert.Equal(new UiGraphic[] { lowPanel }, hits);
        Assert.True(engine.ui.IsPointerOverUi(At(-200, 0)));
        Assert.False(engine.ui.IsPointerOverUi(At(-300, 0)));
        // With a canvas given, only that canvas counts: LowPanel lies under this point, but it
        // belongs to the other one.
        Assert.False(engine.ui.IsPointerOverUi(At(-200, 0), high.GetComponent<Canvas>()!));
    }

    [Fact]
    public void HitTestSkipsNonTargetsInactiveObjectsAndGroupsThatLetThePointerThrough()
    {
        var canvas = NewCanvas("Canvas");
        // Everything after this has the same size and position and lies above it, so Raycast can
        // return Back only if each of the others is passed over for its own reason.
        var back = Panel("Back", canvas, Vector2.Zero, new Vector2(600, 600));
        var label = Element<UiText>("Label", canvas, Vector2.Zero, new Vector2(600, 600));
        var noTarget = Panel("NoTarget", canvas, Vector2.Zero, new Vector2(600, 600));
        noTarget.raycastTarget = false;
        var hidden = Panel("Hidden", canvas, Vector2.Zero, new Vector2(600, 600));
        hidden.gameObject.SetActive(false);
        var disabled = Panel("Disabled", canvas, Vector2.Zero, new Vector2(600, 600));
        disabled.enabled = false;
        var groupObj = new SceneObject("Group", canvas);
        UiRect.Of(groupObj).FillParent();
        var group = groupObj.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var inGroup = Panel("InGroup", groupObj, Vector2.Zero, new Vector2(600, 600));

        // Text is no raycast target unless it is set to be one, so a label on top of a button does
        // not take the button's presses.
        Assert.False(label.raycastTarget);
        Assert.Same(back, engine.ui.Raycast(At(0, 0)));

        // InGroup is the last child drawn, so it wins as soon as its group blocks again.
        group.blocksRaycasts = true;
        Assert.Same(inGroup, engine.ui.Raycast(At(0, 0)));
        group.alpha = 0f;                       // invisible but still in the way, as a fading curtain is
        Assert.Same(inGroup, engine.ui.Raycast(At(0, 0)));
        // With the group gone and Hidden switched on, Hidden lies below Disabled but above Back.
        // Returning it shows that a disabled component is skipped and that activation takes effect
        // without a frame in between.
        groupObj.SetActive(false);
        hidden.gameObject.SetActive(true);
        Assert.Same(hidden, engine.ui.Raycast(At(0, 0)));
    }

    [Fact]
    public void MasksClipHitsAndDrawing()
    {
        var canvas = NewCanvas("Canvas");
        // The view reaches 100 units from the centre. Inside covers 25 to 75 in y and Outside 375
        // to 425, so the point at 400 lies within Outside's own rect and only the mask can reject
        // it.
        var view = Panel("View", canvas, Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<UiMask>();
        var inside = Panel("Inside", view.gameObject, new Vector2(0, 50), new Vector2(100, 50));
        var outside = Panel("Outside", view.gameObject, new Vector2(0, 400), new Vector2(100, 50));

        Assert.Null(engine.ui.Raycast(At(0, 400)));
        Assert.Same(inside, engine.ui.Raycast(At(0, 50)));

        var drawn = new List<UiGraphic>();
        canvas.GetComponent<Canvas>()!.CollectGraphics(drawn);
        // The masking image is drawn itself, before its children. A child wholly outside the mask
        // is left out of the list, and one that stays carries the mask's pixel rect for the
        // renderer to clip with.
        Assert.Equal(new UiGraphic[] { view, inside }, drawn);
        Assert.True(inside.isClipped);
        Assert.Equal(view.rectTransform.ScreenRect, inside.clipRect);
        Assert.DoesNotContain(outside, drawn);
    }

    // ---- draw list ----

    [Fact]
    public void DrawListIsInDrawOrderWithGroupAlphaAndTint()
    {
        var canvasObj = NewCanvas("Canvas");
        var canvas = canvasObj.GetComponent<Canvas>()!;
        var groupObj = new SceneObject("Group", canvasObj);
        UiRect.Of(groupObj).FillParent();
        var group = groupObj.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var a = Panel("A", groupObj, Vector2.Zero, new Vector2(100, 100));
        a.color = new Color(1, 0, 0, 0.8f);
        var aChild = Panel("AChild", a.gameObject, Vector2.Zero, new Vector2(10, 10));
        var b = Panel("B", canvasObj, Vector2.Zero, new Vector2(100, 100));
        var gone = Panel("Gone", canvasObj, Vector2.Zero, new Vector2(100, 100));
        gone.gameObject.SetActive(false);
        var clear = Panel("Clear", canvasObj, Vector2.Zero, new Vector2(100, 100));
        // An active element whose colour has zero alpha is left out of the draw list, just like
        // the inactive one above it.
        clear.color = Color.clear;

        var drawn = new List<UiGraphic>();
        canvas.CollectGraphics(drawn);
        Assert.Equal(new UiGraphic[] { a, aChild, b }, drawn);
        // The group's alpha multiplies the graphic's own: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, a.drawColor.a, 5);
        Assert.Equal(new Rect(540 - 50, 960 - 50, 100, 100), a.screenRect);

        a.tint = new Color(0.5f, 0.5f, 0.5f, 1);
        // At zero group alpha A and its child both drop out of the list. This differs from hit
        // testing, where a group with zero alpha still blocks the pointer.
        group.alpha = 0f;
        canvas.CollectGraphics(drawn);
        Assert.Equal(new UiGraphic[] { b }, drawn);
        group.alpha = 1f;
        canvas.CollectGraphics(drawn);
        // The tint multiplies the colour channel by channel: red 1 × 0.5 = 0.5, and alpha 0.8 × 1
        // × 1 = 0.8. The colour property itself is left as it was set.
        Assert.Equal(new Color(0.5f, 0, 0, 0.8f), a.drawColor);
    }

    [Fact]
    public void CanvasesDrawInSortOrderAndHiddenCanvasesDropOut()
    {
        // Created out of sort order on purpose, so that a list in creation order would fail; a
        // negative order must come before zero.
        var top = NewCanvas("Top", sortOrder: 10);
        var bottom = NewCanvas("Bottom", sortOrder: -1);
        var middle = NewCanvas("Middle", sortOrder: 0);
        var list = new List<Canvas>();
        engine.ui.FillCanvasesInDrawOrder(list);
        Assert.Equal(new[] { "Bottom", "Middle", "Top" }, list.Select(c => c.name));
        top.SetActive(false);
        engine.ui.FillCanvasesInDrawOrder(list);
        Assert.Equal(new[] { "Bottom", "Middle" }, list.Select(c => c.name));
    }

    // ---- buttons ----

    [Fact]
    public void ClickFiresOnlyWhenReleasedOverTheButtonItWasPressedOn()
    {
        var canvas = NewCanvas("Canvas");
        var a = Panel("A", canvas, new Vector2(-300, 0), new Vector2(200, 200)).gameObject.AddComponent<UiClickable>();
        var b = Panel("B", canvas, new Vector2(300, 0), new Vector2(200, 200)).gameObject.AddComponent<UiClickable>();
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);

        Pointer(At(-300, 0), down: true);
        Assert.True(a.isPressed);
        // The press shows in the same frame as the button going down, through the tint and not the
        // colour, so the graphic's own colour survives it.
        Assert.Equal(a.pressedColor, a.targetGraphic!.tint);
        Pointer(At(300, 0), down: false);            // slid off onto B
        // Neither counts: A was not under the release, and B did not get the press.
        Assert.Equal((0, 0), (clicksA, clicksB));
        Assert.False(a.isPressed);

        Pointer(At(-300, 0), down: true);
        // Nothing here handles drags, so the movement cannot take the press away as it does in the
        // drag test below.
        Pointer(At(-280, 10), down: true);           // wobbles, stays on A
        Pointer(At(-280, 10), down: false);
        Assert.Equal((1, 0), (clicksA, clicksB));

        Input.SetPointerPosition(At(300, 0));        // press and release between two frames still clicks
        // Both changes happen before the frame runs, when the button is already up again. Input
        // has to remember the press and the release, as a look at the current state alone would
        // miss the click.
        Input.SetButton(0, true);
        Input.SetButton(0, false);
        engine.Frame(1 / 60f);
        Assert.Equal((1, 1), (clicksA, clicksB));
    }

    [Fact]
    public void DisabledButtonsAndNonInteractableGroupsDoNotClick()
    {
        var canvas = NewCanvas("Canvas");
        var groupObj = new SceneObject("Group", canvas);
        UiRect.Of(groupObj).FillParent();
        var group = groupObj.AddComponent<CanvasGroup>();
        var button = Panel("Button", groupObj, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<UiClickable>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The button's own flag is still true here: the group's flag alone is enough to stop the
        // click and to show the disabled colour.
        group.interactable = false;
        Pointer(At(0, 0), down: true);
        Pointer(At(0, 0), down: false);
        Assert.Equal(0, clicks);
        Assert.Equal(button.disabledColor, button.targetGraphic!.tint);

        group.interactable = true;
        // Now the other way round, with the group allowing input and the button refusing. Both
        // flags have to be true before a click counts.
        button.interactable = false;
        Pointer(At(0, 0), down: true);
        Pointer(At(0, 0), down: false);
        Assert.Equal(0, clicks);

        button.interactable = true;
        Pointer(At(0, 0), down: true);
        Pointer(At(0, 0), down: false);
        Assert.Equal(1, clicks);
        // The pointer still rests on the button after the release, and the tint is back to normal
        // all the same.
        Assert.Equal(button.normalColor, button.targetGraphic.tint);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var canvas = NewCanvas("Canvas");
        var button = Panel("Button", canvas, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<UiClickable>();
        int clicks = 0;
        // Added before the counting listener, so the count reaches 1 only if the remaining
        // listeners are still called after the exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks++);
        Pointer(At(0, 0), down: true);
        Pointer(At(0, 0), down: false);
        Assert.Equal(1, clicks);
        // The exception must not leave Frame, which would fail the test earlier. Contains is used
        // because the log can hold other lines as well.
        Assert.Contains(Log.Lines, line => line.Contains("UI event listener threw") && line.Contains("boom"));
    }

    // ---- drags ----

    [Fact]
    public void DragBeginsPastTheThresholdGoesToTheHandlingParentAndCancelsTheClick()
    {
        var canvas = NewCanvas("Canvas");
        var list = Panel("List", canvas, Vector2.Zero, new Vector2(800, 800));
        // Only the list handles drags. The press lands on the item, so the drag has to be passed
        // up the parents to reach the recorder.
        var recorder = list.gameObject.AddComponent<DragRecorder>();
        var item = Panel("Item", list.gameObject, Vector2.Zero, new Vector2(200, 200));
        var button = item.gameObject.AddComponent<UiClickable>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Pointer(At(0, 0), down: true);
        Pointer(At(4, 0), down: true);               // under the threshold: still a press
        Assert.Empty(recorder.events);
        Assert.True(button.isPressed);
        // This frame crosses the threshold and gives both the begin and the first drag event. The
        // delta counts from the previous frame's position, 30 - 4 = 26, not from the press.
        Pointer(At(30, 0), down: true);
        Pointer(At(30, 50), down: true);
        Pointer(At(30, 50), down: true);             // no movement, no drag event
        Pointer(At(30, 60), down: false);            // the last movement arrives before the end

        Assert.Equal(new[] { "begin", "drag 26,0", "drag 0,50", "drag 0,10", "end" }, recorder.events);
        // The 4 units moved below the threshold are reported to nobody, so they are added back to
        // reach the full distance from press to release.
        Assert.Equal(new Vector2(30, 60), recorder.total + new Vector2(4, 0));
        Assert.False(button.isPressed);              // the list took the press away from the button
        Assert.Equal(0, clicks);
    }

    // ---- scroll view ----

    private (UiScrollRect scroll, UiRect content) VerticalList(ScrollMovement movement)
    {
        var canvas = NewCanvas("Canvas");
        // Centred on the canvas and 500 high, it spans -250 to 250 in y, so the content can travel
        // 1500 - 500 = 1000 units.
        var view = Panel("View", canvas, Vector2.Zero, new Vector2(500, 500));
        var scroll = view.gameObject.AddComponent<UiScrollRect>();
        var contentObj = new SceneObject("Content", view.gameObject);
        var content = UiRect.Of(contentObj);
        // Anchored and pivoted at the top edge, so an anchored Y of 0 is the start of the list and
        // a larger Y pushes the content up towards its end.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1500);    // three views tall, top edge at the view's top
        // The content's centre lies at 250 - 750 = -500, which puts the row near -600, below the
        // view. A press at the canvas centre therefore lands on the view's own image.
        Panel("Row", contentObj, new Vector2(0, -100), new Vector2(400, 100));
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        // Runs a frame with the settings in place, so the tests start from a scroll view that has
        // already been updated once.
        Idle(1);
        return (scroll, content);
    }

    /// <summary>
    /// The content must cover the view at both ends, with 0.01 units of slack for rounding. This
    /// makes sense only for content at least as tall as the view; the horizontal axis is not looked
    /// at.
    /// </summary>
    private static void AssertInBounds(UiScrollRect scroll, UiRect content)
    {
        var view = scroll.viewRect.canvasRect;
        var c = content.canvasRect;
        Assert.True(c.yMax >= view.yMax - 0.01f, $"content top {c.yMax} below view top {view.yMax}");
        Assert.True(c.yMin <= view.yMin + 0.01f, $"content bottom {c.yMin} above view bottom {view.yMin}");
    }

    [Fact]
    public void ScrollViewFollowsTheDragCoastsAndSettlesInsideItsBounds()
    {
        var (scroll, content) = VerticalList(ScrollMovement.Elastic);
        // The fixture adds no mask, so the scroll view has to supply its own.
        Assert.NotNull(scroll.viewRect.gameObject.GetComponent<UiMask>());
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);

        Pointer(At(0, 0), down: true);
        // 40 units in each frame of 1/60 s is 2400 units a second, well above the 1000 asked of
        // the velocity after the release.
        for (int i = 1; i <= 10; i++) Pointer(At(0, 40 * i), down: true);   // a quick flick upwards
        Assert.Equal(400f, content.anchoredPosition.Y, 2);                   // the content follows the finger
        Pointer(At(0, 400), down: false);
        Assert.True(scroll.velocity.Y > 1000f, $"velocity {scroll.velocity.Y}");
        Idle(3);
        Assert.True(content.anchoredPosition.Y > 400f);                      // it coasts on
        // Five seconds is ample for the coasting to end. The velocity is compared with exactly
        // zero, so it has to be stopped outright and not just fade towards it.
        Idle(300);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        AssertInBounds(scroll, content);
        Assert.NotEmpty(changes);
        Assert.InRange(scroll.verticalNormalizedPosition, -0.001f, 1.001f);

        // Pulled past the top, it gives less than the pull and springs back.
        scroll.verticalNormalizedPosition = 1f;
        // A normalized position of 1 is the top and 0 the bottom, the reverse of the anchored Y.
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Pointer(At(0, 0), down: true);
        Pointer(At(0, -300), down: true);
        // A free pull would put the content at -300. The range accepts any resistance but rejects
        // both a rigid edge and an unhindered drag.
        Assert.InRange(content.anchoredPosition.Y, -299f, -1f);
        Pointer(At(0, -300), down: false);
        Idle(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ClampedScrollViewNeverLeavesItsBounds()
    {
        var (scroll, content) = VerticalList(ScrollMovement.Clamped);
        Pointer(At(0, 0), down: true);
        Pointer(At(0, -300), down: true);
        // Already at the top, a downward pull must not move the content at all.
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        // The pointer is now past the window's upper edge, at pixel 2160 of 1920, and the drag
        // still counts. The movement exceeds the range, so the content stops at 1000.
        Pointer(At(0, 1200), down: true);
        Assert.Equal(1000f, content.anchoredPosition.Y, 2);
        Pointer(At(0, 1200), down: false);
        // Checked after each frame and not just at the end, because speed left over from the drag
        // could carry the content out for a moment and back again.
        for (int i = 0; i < 60; i++)
        {
            Idle(1);
            AssertInBounds(scroll, content);
        }
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.anchoredPosition.Y, 2);
        // Halfway through the range of 1000, so the content stands at 500.
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(500f, content.anchoredPosition.Y, 2);
    }

    // ---- images and text ----

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float expected)
    {
        var image = Panel("Bar", NewCanvas("Canvas"), Vector2.Zero, new Vector2(100, 10));
        // NaN has a case of its own because comparisons with it are false, so a plain clamp to 0
        // and 1 would let it through.
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    [Fact]
    public void FillShowsThePartFromItsOrigin()
    {
        var image = Panel("Bar", NewCanvas("Canvas"), Vector2.Zero, new Vector2(100, 10));
        image.fillAmount = 0.25f;
        var full = new Rect(0, 0, 200, 40);
        // The part is cut from the rect passed in and not from the element's own 100 × 10: a
        // quarter of 200 is 50.
        Assert.Equal(new Rect(0, 0, 50, 40), image.FilledPart(full));
        // Origin 1 is the far end: the right edge here (200 - 50 = 150) and, for the vertical fill
        // below, the top (40 - 10 = 30).
        image.fillOrigin = 1;
        Assert.Equal(new Rect(150, 0, 50, 40), image.FilledPart(full));
        image.fillMethod = FillMethod.Vertical;
        Assert.Equal(new Rect(0, 30, 200, 10), image.FilledPart(full));
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        image.GetRadialFill(out float start, out float sweep);
        // A quarter of the full circle is 90 degrees; the negative sweep gives the direction, and
        // origin 2 starts it at 90.
        Assert.Equal((90f, -90f), (start, sweep));
    }

    [Fact]
    public void TextLaysOutLinesWrapsAtSpacesAndCountsCharacters()
    {
        var text = Element<UiText>("Label", NewCanvas("Canvas"), Vector2.Zero, new Vector2(600, 400));
        text.fontSize = 100;                         // 55 units a character by the approximation
        text.text = "1234";
        Assert.Equal(4, text.characterCount);
        Assert.Equal(1, text.lineCount);

        text.text = "hello world";                   // 605 units: one too many for 600
        Assert.Equal(2, text.lineCount);
        Assert.Equal(10, text.characterCount);       // the space it broke at is not placed
        text.wrap = false;
        // Only the wrap flag changed, so a kept layout has to be dropped for that as well as for
        // new text.
        Assert.Equal(1, text.lineCount);
        Assert.Equal(11, text.characterCount);

        text.wrap = true;
        text.text = "abcdefghijklmno\nxy";           // a word longer than the line breaks mid-word
        // At 55 units a letter, ten fit into 600, so the 15 letters split into 10 and 5, and "xy"
        // makes the third line. All 17 letters are placed; the line break is not counted.
        Assert.Equal(3, text.lineCount);
        Assert.Equal(17, text.characterCount);

        FontMetrics.Measure = (s, size, bold) => s.Length * size * 0.1f; // a narrow font: everything fits again
        // The 15 letters now take 150 units and only the explicit break remains. The text itself
        // did not change, so the layout has to notice that the measuring function did.
        Assert.Equal(2, text.lineCount);
    }

    [Fact]
    public void NumberTextsReadAndLayOutAsTheirDigits_AndANewValueCostsNothing()
    {
        var text = Element<UiText>("Label", NewCanvas("Canvas"), Vector2.Zero, new Vector2(700, 400));
        text.fontSize = 100;                         // 55 units a character: 12 fit on a line
        text.SetNumber(1234, "$");
        Assert.Equal("$1234", text.text);
        Assert.Equal(5, text.characterCount);
        // int.MinValue has no positive counterpart in an int, so a formatter that simply negates
        // the value would get this one wrong. With the prefix it is 12 characters, 660 units,
        // which still fits into 700.
        text.SetNumber(int.MinValue, "+");
        Assert.Equal("+-2147483648", text.chars.ToString());
        Assert.Equal(12, text.characterCount);
        text.text = "hello world again";             // a string after a number lays out anew
        // All 17 characters would take 935 units; "hello world" takes 605 and stays on the first
        // line.
        Assert.Equal(2, text.lineCount);
        text.SetNumber(7);
        Assert.Equal((1, 1), (text.lineCount, text.characterCount));
        Assert.Equal("7", text.text);

        // The calls above have already set up the buffers and run the code once, so the loop
        // measures the steady state. The counter covers this thread alone, which keeps other
        // threads' work out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 100; value < 400; value++)
        {
            text.SetNumber(value, "$");
            // Reading the count makes the layout happen inside the measured stretch. The text
            // property is read only after the measurement, since it has to hand out a string.
            _ = text.characterCount;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("$399", text.text);
    }

    [Fact]
    public void TextLinesAreAlignedInsideTheRect()
    {
        var canvasObj = NewCanvas("Canvas");
        var text = Element<UiText>("Label", canvasObj, Vector2.Zero, new Vector2(600, 400));
        text.fontSize = 100;
        text.text = "ab\nabcd";
        text.alignment = TextAlignment.MiddleCenter;
        // The list is thrown away; the walk is made so that the text has been laid out for drawing
        // before its lines are read.
        canvasObj.GetComponent<Canvas>()!.CollectGraphics(new List<UiGraphic>());
        Assert.Equal(2, text.drawLineCount);
        // Two 120-unit lines centred in 400: the block runs from 320 down to 80.
        AssertNear(new Vector2((600 - 110) / 2f, 320), text.LineTopLeft(0));
        AssertNear(new Vector2((600 - 220) / 2f, 200), text.LineTopLeft(1));
        text.alignment = TextAlignment.BottomRight;
        // Y counts up from the rect's bottom, so two lines of 120 put the top of the first at 240,
        // and its 110 units end at the right edge of 600. The new alignment applies without
        // another CollectGraphics.
        AssertNear(new Vector2(600 - 110, 240), text.LineTopLeft(0));
        text.alignment = TextAlignment.TopLeft;
        AssertNear(new Vector2(0, 400), text.LineTopLeft(0));
    }

    // ---- steady frames ----

    [Fact]
    public void IdleAndHeldPointerFramesAllocateNothing()
    {
        var canvasObj = NewCanvas("Canvas");
        var canvas = canvasObj.GetComponent<Canvas>()!;
        for (int i = 0; i < 20; i++)
        {
            // Steps of 60 keep the 50 high buttons apart, and the one with i = 10 sits at y = 0,
            // so the press below at the canvas centre lands on a real button.
            var button = Panel("Button" + i, canvasObj, new Vector2(0, i * 60 - 600), new Vector2(300, 50));
            button.gameObject.AddComponent<UiClickable>().onClick.AddListener(() => { });
            Element<UiText>("Label", button.gameObject, Vector2.Zero, new Vector2(300, 50)).text = "Play " + i;
        }
        var drawn = new List<UiGraphic>();
        Pointer(At(0, 0), down: true);               // a press held still
        // One pass of each call before counting starts, so that lists growing to their size and
        // other first-time work are not measured.
        canvas.CollectGraphics(drawn);
        engine.ui.Process();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Calls Process directly instead of Frame, so only the UI's share of a frame is
            // counted.
            engine.ui.Process();
            canvas.CollectGraphics(drawn);
        }
        long held = GC.GetAllocatedBytesForCurrentThread() - before;
        // The release and the frame after it lie outside both measurements, since the click they
        // cause is not part of a steady frame.
        Pointer(At(0, 0), down: false);
        Idle(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) engine.ui.Process();
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 buttons with a label each; this makes sure the loop was not free of allocations
        // merely because there was nothing to draw.
        Assert.Equal(40, drawn.Count);
        Assert.Equal((0L, 0L), (held, idle));
    }
}
