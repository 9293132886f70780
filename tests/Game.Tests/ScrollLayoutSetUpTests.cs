/*
 * Checks how the snapping list and the vertical grid build their own panels, and how each then
 * places and jumps to its items. The constructor makes a canvas with a 660 by 600 frame, and the
 * two builder methods put a layout inside it. Both builders call SetUp first, because that creates
 * the panel the items are parented to. The snapping list then needs Initialize to take the items
 * in, while the grid is laid out by running a frame.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Shop;

namespace TetherGlide.Game.Tests;

/// <summary>The two scroll layouts' set-up as the scene builds them, the snapping list's refresh and jump, and the vertical grid.</summary>
public sealed class ScrollLayoutSetUpTests
{
    /// <summary>
    /// The test framework makes a new instance for each test case, and field initialisers run
    /// before the constructor body, so the engine is fresh before the first scene object is made.
    /// </summary>
    private readonly Runtime engine = Runtime.FreshStart();
    private readonly SceneObject frame;

    public ScrollLayoutSetUpTests()
    {
        // The screen size is fixed before the canvas exists, so the canvas is made against known
        // dimensions.
        Screen.width = 540;
        Screen.height = 960;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        frame = new SceneObject("Frame", canvas);
        UiRect.Of(frame).sizeDelta = new Vector2(660, 600);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.Frame(1 / 60f);
    }

    /// <summary>
    /// The order matters: the axis is set before SetUp, which configures the scroll view from it;
    /// the items go under the panel SetUp made; Initialize comes last so that it finds them.
    /// </summary>
    private ScrollSnapLayoutGroup SnapList(int items, ScrollType axis = ScrollType.Horizontal)
    {
        var list = new SceneObject("List", frame).AddComponent<ScrollSnapLayoutGroup>();
        list.scrollType = axis;
        list.SetUp();
        for (int i = 0; i < items; i++) UiRect.Of(new SceneObject("Item" + i, list.putItemsUnderThisObject!));
        list.Initialize();
        return list;
    }

    [Theory]
    [InlineData(ScrollType.Horizontal)]
    [InlineData(ScrollType.Verical)]
    public void TheSnappingListsSetUp_FillsItsParent_AndMakesItsPanelCentreAndScrollView(ScrollType axis)
    {
        var list = SnapList(3, axis);
        // The list was never given a size here, so 660 by 600 must come from stretching over the
        // frame.
        Assert.Equal(new Vector2(660, 600), UiRect.Of(list.gameObject).rect.size);
        Assert.Equal(ScrollSnapLayoutGroup.PANEL, list.putItemsUnderThisObject!.name);
        Assert.Same(list.putItemsUnderThisObject, list.scrollPanel.gameObject);
        Assert.Same(list.gameObject, list.centerTransform.parent!.gameObject);
        Assert.Equal(ScrollSnapLayoutGroup.CENTRE, list.centerTransform.gameObject.name);
        var view = list.gameObject.GetComponent<UiScrollRect>()!;
        // One tuple checks both directions, so the scroll view may move along the chosen axis and
        // not along the other.
        Assert.Equal((axis == ScrollType.Horizontal, axis == ScrollType.Verical), (view.horizontal, view.vertical));
        Assert.Same(list.scrollPanel, view.content);
        Assert.Equal((ScrollMovement.Unrestricted, false), (view.movementType, view.inertia));
        Assert.Equal(Color.black.WithAlpha(0.3f), list.gameObject.GetComponent<UiImage>()!.color);
        Assert.Equal(3, list.items.Count);
    }

    [Fact]
    public void GetItemCount_CountsOnlyThePanelsOwnChildren_AndRefreshListTakesInANewItem()
    {
        var list = SnapList(3);
        // A child of an item is a grandchild of the panel and must not raise the count.
        new SceneObject("Badge", list.items[0]);
        Assert.Equal(3, list.GetItemCount());

        // Nothing changed: the list is left where the player put it.
        list.scrollPanel.anchoredPosition = new Vector2(-40, 0);
        list.RefreshList();
        Assert.Equal(-40, list.scrollPanel.anchoredPosition.X);

        // GetItemCount looks at the panel and says 4 at once, while the items list keeps its old 3
        // until RefreshList compares the two and rebuilds.
        UiRect.Of(new SceneObject("Item3", list.putItemsUnderThisObject!));
        Assert.Equal(4, list.GetItemCount());
        Assert.Equal(3, list.items.Count);
        list.RefreshList();
        Assert.Equal(4, list.items.Count);
        // Item 3 sits at its index times the spacing. The rebuild also returns the panel from -40
        // to 0.
        Assert.Equal(3 * list.spacing, list.items[3].transform.localPosition.X);
        Assert.Equal(0, list.scrollPanel.anchoredPosition.X);
    }

    [Theory]
    [InlineData(ScrollType.Horizontal, -450, 0)]
    [InlineData(ScrollType.Verical, 0, -450)]
    public void MoveTo_PutsTheItemOnThePanelsOriginAtTheNextRebuild(ScrollType axis, float x, float y)
    {
        // Items stand 150 apart, so item 3 is at 450 along the axis and the panel has to move to
        // -450 to bring it to the origin.
        var list = SnapList(5, axis);
        list.MoveTo(list.items[3]);
        // MoveTo logs its target straight away but leaves the panel at zero; the position is
        // applied by the later Initialize.
        Assert.True(Log.Contains(new Vector3(x, y, 0).ToString()));
        Assert.Equal(Vector2.Zero, list.scrollPanel.anchoredPosition);
        // The two writes end at 150, so the expected target of 3 × 150 still holds.
        list.spacing = 150.5f;
        list.spacing = 150;
        list.Initialize();
        Assert.Equal(new Vector2(x, y), list.scrollPanel.anchoredPosition);
        Frames(30);
        // The item now on the centre mark is the selected one, so the glide keeps it there.
        Assert.Equal(3, list.minItemNum);
        Assert.Equal(new Vector2(x, y), list.scrollPanel.anchoredPosition);
    }

    /// <summary>
    /// Cell size and spacing are set on the grid component that SetUp creates, so SetUp must run
    /// first. The frame at the end performs the layout that the position checks rely on.
    /// </summary>
    private VerticalScrollGridLayoutGroup Grid(int items)
    {
        var grid = new SceneObject("Grid", frame).AddComponent<VerticalScrollGridLayoutGroup>();
        grid.SetUp();
        var cells = grid.putItemsUnderThisObject!.GetComponent<GridLayoutGroup>()!;
        cells.cellSize = new Vector2(200, 200);
        cells.spacing = new Vector2(20, 20);
        for (int i = 0; i < items; i++) UiRect.Of(new SceneObject("Cell" + i, grid.putItemsUnderThisObject));
        Frames(1);
        return grid;
    }

    [Fact]
    public void TheVerticalGridsSetUp_HangsAPanelFromTheTop_ScrollingVerticallyOnly()
    {
        var grid = Grid(0);
        Assert.Equal(new Vector2(660, 600), UiRect.Of(grid.gameObject).rect.size);
        var panel = grid.scrollPanel!;
        Assert.Same(grid.putItemsUnderThisObject, panel.gameObject);
        Assert.Equal(ScrollSnapLayoutGroup.PANEL, panel.gameObject.name);
        // Anchors over the whole parent with the pivot at the top middle: when the panel grows,
        // its top edge stays and the extra height goes downwards.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 1)), (panel.anchorMin, panel.anchorMax, panel.pivot));
        Assert.NotNull(panel.gameObject.GetComponent<ContentSizeFitter>());
        var view = grid.gameObject.GetComponent<UiScrollRect>()!;
        Assert.Equal((false, true), (view.horizontal, view.vertical));
        Assert.Same(panel, view.content);
        Assert.Equal(Color.black.WithAlpha(0.3f), grid.gameObject.GetComponent<UiImage>()!.color);
        // A second set-up leaves the panel it made alone.
        grid.SetUp();
        Assert.Single(grid.gameObject.GetComponentsInChildren<GridLayoutGroup>());
    }

    [Fact]
    public void SevenCells_FillThreeCentredRowsFromTheTop_ThePanelGrowsToThem_AndMoveToJumpsToOne()
    {
        // Three columns need 3 × 200 + 2 × 20 = 640, and a fourth would need 860. Rows are 220
        // apart with the first centre at -100, so cell 4 (row 1, column 1) is at (0, -320) and
        // cell 6 (row 2, column 0) at (-220, -540). Three rows make a height of 640.
        var grid = Grid(7);
        var cells = grid.putItemsUnderThisObject!.transform;
        // Three 200-wide cells with 20 between fit 660; the block is centred, the rows hang from the top.
        Assert.Equal(new Vector2(-220, -100), UiRect.Of(cells.GetChild(0).gameObject).anchoredPosition);
        Assert.Equal(new Vector2(0, -320), UiRect.Of(cells.GetChild(4).gameObject).anchoredPosition);
        Assert.Equal(new Vector2(-220, -540), UiRect.Of(cells.GetChild(6).gameObject).anchoredPosition);
        Assert.Equal(640, grid.scrollPanel!.rect.height);

        UiRect.Of(new SceneObject("Cell7", grid.putItemsUnderThisObject));
        UiRect.Of(new SceneObject("Cell8", grid.putItemsUnderThisObject));
        UiRect.Of(new SceneObject("Cell9", grid.putItemsUnderThisObject));
        // Ten cells need a fourth row: 4 × 200 + 3 × 20 = 860.
        Frames(1);
        Assert.Equal(860, grid.scrollPanel.rect.height);

        grid.scrollPanel.anchoredPosition = new Vector2(15, 0);
        grid.MoveTo(cells.GetChild(9).gameObject);
        // Cell 9 is in row 3, with its centre 3 × 220 + 100 = 760 below the top, so the panel goes
        // up by 760. The x of 15 shows that a jump leaves the other axis alone.
        Assert.Equal(new Vector2(15, 760), grid.scrollPanel.anchoredPosition);
    }
}
