/*
 * Tests the shop's list parts: a category wheel whose icons shift round as it is dragged, a strip
 * that glides the nearest item to its centre, and a list that raises events when edited. The two
 * visual classes build a small canvas by hand and run the engine frame by frame, the wheel with
 * simulated pointer input and the strip mostly by setting the panel's position. The event list
 * needs no engine. Table rows carry their own description, which is shown when the check on
 * contents or update count fails.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Shop;

namespace TetherGlide.Game.Tests;

/// <summary>The category wheel, dragged by the pointer through the UI system: one table of its edge cases.</summary>
public sealed class CategoryWheelTests
{
    /// <summary>
    /// Distance between neighbouring slots, in canvas units.
    /// </summary>
    private const float Slot = 170;
    private readonly Runtime engine = Runtime.FreshStart();
    /// <summary>
    /// What the wheel has reported since it was built, in order; it is not cleared between drags.
    /// </summary>
    private readonly List<int> reports = new();
    private CircleScrollRect wheel = null!;

    /// <summary>
    /// Builds slots from top to bottom around the middle: with five, they stand at 340, 170, 0,
    /// -170 and -340; a single slot stands at 0. The wheel is added after its slots, and the first
    /// frame runs once the content and the listener are in place.
    /// </summary>
    private void Build(int slots, int entries)
    {
        Screen.width = 540;
        Screen.height = 960;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("Wheel", canvas);
        var rect = root.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(200, Slot * 5);
        root.AddComponent<UiImage>();
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject("Slot" + i, root);
            UiRect.Of(slot).anchoredPosition = new Vector2(0, (slots / 2 - i) * Slot);
            var image = slot.AddComponent<UiImage>();
            // The icons let the pointer through, so the press lands on the wheel's own image
            // behind them.
            image.raycastTarget = false;
            slot.AddComponent<CircleTestItem>().iconImg = image;
        }
        wheel = root.AddComponent<CircleScrollRect>();
        var owner = canvas.AddComponent<TestMono>();
        owner.scrollRect = wheel;
        owner.contentSpritePool = Enumerable.Range(0, entries).Select(i => new Sprite(new Texture2D(1, 1, "t"), name: "icon" + i)).ToArray();
        // The table compares content indices and not sprites, so its expectations do not depend on
        // the order the sprites end up in.
        owner.RandomizeContentList();
        // Attached before the first frame, because the wheel already reports entry 0 when it
        // starts.
        wheel.OnDragToTargetPosition.AddListener(reports.Add);
        engine.Frame(1 / 60f);
    }

    /// <summary>Presses the wheel, moves past the drag threshold, then to each offset (pixels from where the drag began, up positive) and lets go.</summary>
    private void Drag(float[] offsets, Action? beforeRelease = null)
    {
        var start = UiRect.Of(wheel.gameObject).screenCenter;
        Input.SetPointerPosition(start);
        Input.SetButton(0, true);
        engine.Frame(1 / 60f);
        // Twelve pixels down starts the drag, and the offsets are measured from here. Measuring
        // from the press point would make each one 12 px too long.
        var begun = start - new Vector2(0, 12);
        Input.SetPointerPosition(begun);
        engine.Frame(1 / 60f);
        foreach (var y in offsets)
        {
            Input.SetPointerPosition(begun + new Vector2(0, y));
            // One frame per offset, so the wheel handles each as a separate move.
            engine.Frame(1 / 60f);
        }
        // Runs while the button is still held, the last moment at which part-way positions can be
        // seen before the release snaps them.
        beforeRelease?.Invoke();
        Input.SetButton(0, false);
        engine.Frame(1 / 60f);
    }

    /// <summary>The content entry each slot shows, top to bottom.</summary>
    private int[] Contents() => wheel.listItems.OrderBy(i => i.currPosIndex).Select(i => i.contentListIndex).ToArray();

    /// <summary>
    /// With five slots the middle one is slot 2 and slot i shows entry (i - 2) modulo 3, which
    /// gives 1, 2, 0, 1, 2. One shift down moves the icons a slot lower: the centre now shows 2,
    /// and the top takes 0, the entry before 1. Dragging 90 px and back to 0 shifts out and back
    /// again, so both releases end on entry 0 and the second adds no report.
    /// </summary>
    public static TheoryData<string, int, int, float[], int, int[], int[]> Cases => new()
    {
        // case, slots, entries, drag offsets, drags made, entries top to bottom afterwards, every report since
        // start (the start reports entry 0 and then re-arms, so the first release reports the centre again)
        { "5 slots over 3 entries start with entry 0 in the middle", 5, 3, [], 0, [1, 2, 0, 1, 2], [0] },
        { "40 px down moves part-way; letting go snaps back", 5, 3, [-40], 1, [1, 2, 0, 1, 2], [0, 0] },
        { "45 px down moves half-way: the icon above ties with the centre's and, first in the list, snaps in", 5, 3, [-45], 1, [0, 1, 2, 0, 1], [0, 2] },
        { "90 px down shifts one slot; the top slot takes the previous entry", 5, 3, [-90], 1, [0, 1, 2, 0, 1], [0, 2] },
        { "a long drag shifts one slot per 90 px, measuring again after each", 5, 3, [-90, -180], 1, [2, 0, 1, 2, 0], [0, 1] },
        { "90 px up shifts the other way", 5, 3, [90], 1, [2, 0, 1, 2, 0], [0, 1] },
        { "releasing on the same entry as last time reports nothing", 5, 3, [-90, 0], 2, [1, 2, 0, 1, 2], [0, 0] },
        { "a wheel of one item never shifts", 1, 3, [-90, -200], 2, [0], [0, 0] },
        { "an empty content list neither crashes nor reads an entry", 5, 0, [-90, 90, -45], 2, [0, 0, 0, 0, 0], [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWheel(string why, int slots, int entries, float[] offsets, int drags, int[] contents, int[] reported)
    {
        Build(slots, entries);
        float[]? midway = null;
        // midway is overwritten by each drag and so holds the positions from the last one.
        for (int d = 0; d < drags; d++)
            Drag(offsets, () => midway = wheel.listItems.Select(i => i.transform.localPosition.Y).ToArray());
        Assert.True(contents.SequenceEqual(Contents()), $"{why}: shows {string.Join(",", Contents())}");
        // Compares the whole history, the report at start included, so a report too many fails as
        // surely as a missing one.
        Assert.Equal(reported, reports);
        // After letting go every icon sits on a slot.
        for (int i = 0; i < wheel.listItems.Length; i++)
            Assert.Equal(wheel.itemPostions[wheel.listItems[i].currPosIndex], wheel.listItems[i].transform.localPosition);
        // Applies to the half-way row alone. The icons are then at 255, 85, -85, -255 and -340, so
        // the second and third are both 85 from the centre, which is the tie that row describes.
        if (offsets is [-45])
        {
            // Half-way from each slot towards the one below; the bottom icon has none and stays.
            Assert.Equal(new[] { 1.5f * Slot, 0.5f * Slot, -0.5f * Slot, -1.5f * Slot, -2 * Slot }, midway);
        }
    }
}

/// <summary>The snapping scroll layout on a strip of five items, frame by frame.</summary>
public sealed class ScrollSnapLayoutTests
{
    private readonly Runtime engine = Runtime.FreshStart();
    private ScrollSnapLayoutGroup layout = null!;
    /// <summary>
    /// Names passed to OnSelect, in order, so a repeated selection would show up.
    /// </summary>
    private readonly List<string> selected = new();

    /// <summary>
    /// Wires the layout by hand instead of through SetUp. Panel, centre and spacing must be in
    /// place before Initialize, which reads them. The listener is added afterwards, so the list
    /// holds just the selections made while frames run.
    /// </summary>
    private void Build(int items, float spacing)
    {
        Screen.width = 540;
        Screen.height = 960;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var strip = new SceneObject("Strip", canvas);
        UiRect.Of(strip).sizeDelta = new Vector2(1080, 200);
        var panel = new SceneObject("Panel", strip);
        UiRect.Of(panel);
        for (int i = 0; i < items; i++) UiRect.Of(new SceneObject("Item" + i, panel)).sizeDelta = new Vector2(100, 100);
        var centre = new SceneObject("Centre", strip);
        UiRect.Of(centre);
        layout = strip.AddComponent<ScrollSnapLayoutGroup>();
        layout.scrollPanel = UiRect.Of(panel);
        layout.centerTransform = centre.transform;
        layout.spacing = spacing;
        layout.Initialize();
        layout.OnSelect += item => selected.Add(item.name);
    }

    private float PanelX => layout.scrollPanel.anchoredPosition.X;

    private void Frames(int n, float dt = 1 / 60f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    /// <summary>
    /// Item 3 stands at 3 × 150 = 450, so it is centred when the panel is at -450. The panel starts
    /// at 95 % of that, -427.5, which leaves item 3 only 22.5 from the centre and item 2 127.5
    /// away. The negative spacing mirrors the strip.
    /// </summary>
    [Theory]
    [InlineData(150, -450)]
    [InlineData(-150, 450)]
    public void LetGoNearItem3_TheListGlidesItOntoTheCentre_AndSelectsItOnce(float spacing, float target)
    {
        Build(5, spacing);
        layout.scrollPanel.anchoredPosition = new Vector2(target * 0.95f, 0);
        Frames(30);
        Assert.Equal(target, PanelX, 0.5f);
        Assert.Equal(3, layout.minItemNum);
        Assert.Equal(["Item3"], selected);
        Assert.Equal(layout.selectedSize, layout.items[3].transform.localScale.X, 0.01f);
        Assert.Equal(layout.deselectedSize, layout.items[0].transform.localScale.X, 0.01f);
    }

    [Fact]
    public void WhileDragging_TheGlideWaits_ButSelectionAndScalingGoOn()
    {
        Build(5, 150);
        layout.OnBeginDrag(new PointerEventData());
        // Item 2 stands at 300 and is now 10 from the centre, so it is selected, yet the panel
        // must stay at exactly -290 until the drag ends. Then it closes the gap to -300.
        layout.scrollPanel.anchoredPosition = new Vector2(-290, 0);
        Frames(30);
        Assert.Equal(-290, PanelX);
        Assert.Equal(2, layout.minItemNum);
        Assert.Equal(layout.selectedSize, layout.items[2].transform.localScale.X, 0.01f);
        layout.OnEndDrag(new PointerEventData());
        Frames(30);
        Assert.Equal(-300, PanelX, 0.5f);
    }

    [Fact]
    public void AtTenFramesASecond_TheGlideLandsInsteadOfSwingingPast()
    {
        Build(5, 150);
        // Item 1 is centred at -150, so the gap is 10. An unclamped step would cover 40 units and
        // land at -120, and the next would be thrown back to -240.
        layout.scrollPanel.anchoredPosition = new Vector2(-160, 0);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Frames(1, 0.1f);
            seen.Add(PanelX);
        }
        // Unclamped, 40 × 0.1 s would throw it three times the gap past the target and back, growing.
        Assert.All(seen, x => Assert.InRange(x, -160f, -150f));
        // An exact comparison: the glide ends on the target itself and not merely near it.
        Assert.Equal(-150, seen[^1]);
    }

    [Fact]
    public void ItemsOffTheScreen_AreHiddenOnePerFrame()
    {
        Build(5, 600);
        Frames(1);
        int Hidden() => layout.items.Count(i => !i.activeSelf);
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Counted before the frame runs, so the first number shows the state after the single
            // frame above.
            counts.Add(Hidden());
            Frames(1);
        }
        // Items 0 (centre) and 1 (x 600 of a 1080-wide canvas, inside) stay; 2, 3 and 4 go one frame after another.
        Assert.Equal([1, 2, 3, 3], counts);
    }

    [Fact]
    public void ACircularColumn_BendsEachItemByItsStepsFromTheSelectedOne()
    {
        Build(5, 150);
        layout.scrollType = ScrollType.Verical;
        layout.circular = true;
        layout.rightCircular = true;
        // The axis and the bend are changed after Build, so the layout gets two frames to
        // rearrange the items as a column before the panel is moved.
        Frames(2);
        // Two items up at 150 each puts item 2 on the centre.
        layout.scrollPanel.anchoredPosition = new Vector2(0, -300);
        Frames(120);
        Assert.Equal(2, layout.CURRENT_ITEM_IND);
        // Each step away from the selected item adds 35 sideways: items 0 and 4 are two steps off
        // and sit at 70.
        Assert.Equal(new[] { 70f, 35f, 0f, 35f, 70f }, layout.items.Select(i => MathF.Round(i.transform.localPosition.X, 2)));
    }

    /// <summary>
    /// With a single item the set-up does not count as done, so the frames leave the panel at -70
    /// and the scale at 1, and nothing is selected.
    /// </summary>
    [Fact]
    public void AListOfOneItem_NeverSnapsOrScales()
    {
        Build(1, 150);
        layout.scrollPanel.anchoredPosition = new Vector2(-70, 0);
        Frames(20);
        Assert.False(layout.initializeDone);
        Assert.Equal(-70, PanelX);
        Assert.Equal(1f, layout.items[0].transform.localScale.X);
        Assert.Empty(selected);
    }
}

/// <summary>
/// Checks which event an edit raises: Updated, without arguments, for calls that add, remove or
/// clear, and Changed, with the index, for replacing an item in place.
/// </summary>
public sealed class ObservedListTests
{
    /// <summary>
    /// Updated is raised once per call and not per item, and also when the call removed nothing. As
    /// an example, RemoveRange(1, 2) on 1, 2, 3, 4 takes out two items from index 1, leaving 1 and
    /// 4, with one update.
    /// </summary>
    public static TheoryData<string, Action<ObservedList<int>>, int, int[], int[]> Operations => new()
    {
        // case, operation on [1, 2, 3, 4], Updated count, Changed indices, the list afterwards
        { "add", l => l.Add(5), 1, [], [1, 2, 3, 4, 5] },
        { "remove of a missing item still says updated", l => l.Remove(9), 1, [], [1, 2, 3, 4] },
        { "add range of five is one update", l => l.AddRange([5, 6, 7, 8, 9]), 1, [], [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "remove range", l => l.RemoveRange(1, 2), 1, [], [1, 4] },
        { "clear", l => l.Clear(), 1, [], [] },
        { "insert", l => l.Insert(0, 0), 1, [], [0, 1, 2, 3, 4] },
        { "insert range", l => l.InsertRange(2, [7, 8]), 1, [], [1, 2, 7, 8, 3, 4] },
        { "remove all, none matching", l => l.RemoveAll(x => x > 10), 1, [], [1, 2, 3, 4] },
        { "replace one item: changed, not updated", l => l[2] = 30, 0, [2], [1, 2, 30, 4] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationRaisesItsEventOnce(string why, Action<ObservedList<int>> operation, int updates, int[] changes, int[] after)
    {
        var list = new ObservedList<int>();
        // Filled before the listeners are attached, because AddRange raises Updated itself and
        // would be counted.
        list.AddRange([1, 2, 3, 4]);
        int updated = 0;
        var changed = new List<int>();
        list.Updated += () => updated++;
        list.Changed += changed.Add;
        operation(list);
        Assert.True(updates == updated, why);
        Assert.Equal(changes, changed);
        Assert.Equal(after, list);
    }

    [Fact]
    public void AFailedOperationRaisesNothing_AndAnUnsubscribedListenerHearsNothing()
    {
        var list = new ObservedList<int>();
        int heard = 0;
        void Listener() => heard++;
        list.Updated += Listener;
        // Both calls go beyond the end of an empty list. The exception has to come before the
        // event, so the listener's count stays at 0.
        Assert.ThrowsAny<ArgumentException>(() => list.RemoveRange(0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0] = 1);
        Assert.Equal(0, heard);
        list.Updated -= Listener;
        // Clear raises Updated even so, as the table above shows, which makes an unchanged count
        // proof that the listener is gone.
        list.Clear();
        Assert.Equal(0, heard);
    }
}
