using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

public enum ScrollType { Horizontal = 0, Verical = 1 }

/// <summary>
/// Lays the items of a scroll view's content panel out in a row or column at a fixed spacing, enlarges the
/// item nearest the centre mark and reports it through <see cref="OnSelect"/> when it changes, and, while
/// the player is not dragging, glides the list so that item sits on the mark. It can bend a column into an
/// arc. Positions are canvas positions of the items' pivots. There is no editor here: the set-up an editor
/// runs when the behaviour is added is <see cref="SetUp"/>, called where the page is built, and the list
/// refresh it runs every frame is <see cref="RefreshList"/>, for a page that changes its items. The glide,
/// scale and arc factors are clamped to 1, so a long frame lands on the target instead of overshooting and
/// oscillating.
/// </summary>
public sealed class ScrollSnapLayoutGroup : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public const string PANEL = "PutItemsUnderThisObject";
    public const string CENTRE = "CenterTransform";

    public ScrollType scrollType = ScrollType.Horizontal;
    public ScrollType currentScrollType = ScrollType.Horizontal;
    public bool circular;
    public bool rightCircular;
    public float curveAmount = 35;
    public readonly List<SceneObject> items = new();
    public float spacing = 150;
    public float selectedSize = 2;
    public float deselectedSize = 1;
    public float offsetToHideItems = 50;
    public UiRect scrollPanel = null!;
    public Transform centerTransform = null!;
    public float[] distance = [];
    public bool isDragging;
    public bool initializeDone;
    public int itemDistance;
    public int minItemNum;
    public SceneObject? selectedObject;
    public float currentSpacing;
    public event Action<SceneObject>? OnSelect;
    /// <summary>The scene object of <see cref="scrollPanel"/>: the items go under it.</summary>
    public SceneObject? putItemsUnderThisObject;
    public Camera? cam;
    public Vector3 initialPos;
    public int CURRENT_ITEM_IND;

    protected override void Awake() => Initialize();

    /// <summary>
    /// Fills the parent, makes the content panel and the centre mark when they are missing, and sets the
    /// scroll view to this axis only, unrestricted and without inertia, over a see-through dark backdrop.
    /// </summary>
    public void SetUp()
    {
        UiRect.Of(gameObject).FillParent();
        if (!scrollPanel.Exists()) scrollPanel = UiRect.Of(new SceneObject(PANEL, gameObject));
        putItemsUnderThisObject = scrollPanel.gameObject;
        if (!centerTransform.Exists()) centerTransform = UiRect.Of(new SceneObject(CENTRE, gameObject)).transform;
        var view = gameObject.GetComponent<UiScrollRect>() ?? gameObject.AddComponent<UiScrollRect>();
        view.horizontal = scrollType == ScrollType.Horizontal;
        view.vertical = scrollType == ScrollType.Verical;
        view.content = scrollPanel;
        view.movementType = ScrollMovement.Unrestricted;
        view.inertia = false;
        var image = gameObject.GetComponent<UiImage>() ?? gameObject.AddComponent<UiImage>();
        image.color = Color.black.WithAlpha(0.3f);
    }

    public void Initialize()
    {
        cam ??= Camera.main;
        initializeDone = false;
        SetItems();
        if (scrollType == ScrollType.Verical)
        {
            SetVerticalSpacing();
            SetVerticalDistance();
        }
        else
        {
            SetHorizontalSpacing();
            SetHorizontalDistance();
        }
        currentScrollType = scrollType;
    }

    /// <summary>The panel's direct children, in hierarchy order; none while there is no panel.</summary>
    public void SetItems()
    {
        items.Clear();
        if (!scrollPanel.Exists()) return;
        var panel = scrollPanel.transform;
        for (int i = 0; i < panel.childCount; i++) items.Add(panel.GetChild(i).gameObject);
    }

    public int GetItemCount() => scrollPanel.Exists() ? scrollPanel.transform.childCount : 0;

    /// <summary>Lays the list out again when items were added under the panel or taken away.</summary>
    public void RefreshList()
    {
        if (GetItemCount() != items.Count) Initialize();
    }

    /// <summary>Makes the next rebuild (a spacing or axis change, <see cref="Initialize"/>) put <paramref name="item"/> on the panel's origin.</summary>
    public void MoveTo(SceneObject item)
    {
        var panel = scrollPanel.transform.localPosition;
        var at = item.transform.localPosition;
        initialPos = scrollType == ScrollType.Horizontal ? new Vector3(-at.X, panel.Y, panel.Z) : new Vector3(panel.X, -at.Y, panel.Z);
        Log.Info(initialPos.ToString());
    }

    public void SetHorizontalSpacing() => SetSpacing(i => new Vector3(i * spacing, 0, 0));

    public void SetVerticalSpacing() => SetSpacing(i => new Vector3(0, i * spacing, 0));

    private void SetSpacing(Func<int, Vector3> place)
    {
        if (!scrollPanel.Exists()) return;
        scrollPanel.transform.localPosition = initialPos;
        for (int i = 0; i < items.Count; i++) items[i].transform.localPosition = place(i);
        currentSpacing = spacing;
    }

    public void SetHorizontalDistance() => SetDistance(axis: 0);

    public void SetVerticalDistance() => SetDistance(axis: 1);

    private void SetDistance(int axis)
    {
        if (items.Count < 2)
        {
            initializeDone = false;
            return;
        }
        distance = new float[items.Count];
        var a = UiRect.Of(items[0]).anchoredPosition;
        var b = UiRect.Of(items[1]).anchoredPosition;
        itemDistance = (int)MathF.Abs(axis == 0 ? b.X - a.X : b.Y - a.Y);
        initializeDone = true;
    }

    /// <summary>Outside the screen's width by more than <see cref="offsetToHideItems"/> pixels; only x is tested, whatever the axis.</summary>
    public bool IsOutOfScreen(SceneObject item)
    {
        float x = UiRect.Of(item).screenCenter.X;
        return x - offsetToHideItems > Screen.width || x + offsetToHideItems < 0;
    }

    /// <summary>Puts the list straight on item <paramref name="index"/> (a step from outside, such as an arrow button).</summary>
    public void JumpTo(int index)
    {
        if (!initializeDone || index < 0 || index >= items.Count) return;
        var p = scrollPanel.anchoredPosition;
        float target = itemDistance * index * (spacing >= 0 ? -1 : 1);
        scrollPanel.anchoredPosition = scrollType == ScrollType.Horizontal ? new Vector2(target, p.Y) : new Vector2(p.X, target);
    }

    public void LerpToItem(float position)
    {
        float t = MathX.Clamp01(40 * GameTime.deltaTime);
        var p = scrollPanel.anchoredPosition;
        scrollPanel.anchoredPosition = scrollType == ScrollType.Horizontal
            ? new Vector2(MathX.Lerp(p.X, position, t), p.Y)
            : new Vector2(p.X, MathX.Lerp(p.Y, position, t));
    }

    public void OnBeginDrag(PointerEventData e) => isDragging = true;

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    protected override void Update()
    {
        if (currentSpacing != spacing) Rebuild();
        if (scrollType != currentScrollType)
        {
            initializeDone = false;
            var view = gameObject.GetComponent<UiScrollRect>();
            if (view != null)
            {
                view.horizontal = scrollType == ScrollType.Horizontal;
                view.vertical = scrollType == ScrollType.Verical;
            }
            Rebuild();
            currentScrollType = scrollType;
        }
        if (initializeDone && !Snap()) return;
        if (circular) Bend();
    }

    private void Rebuild()
    {
        if (scrollType == ScrollType.Verical)
        {
            SetVerticalSpacing();
            SetVerticalDistance();
        }
        else
        {
            SetHorizontalSpacing();
            SetHorizontalDistance();
        }
    }

    /// <summary>Measures, selects, scales and glides; false when the frame's update ends early (an item was hidden).</summary>
    private bool Snap()
    {
        var centre = CanvasPoint(centerTransform);
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].Exists())
            {
                initializeDone = false;
                return true;
            }
            var at = CanvasPoint(items[i].transform);
            distance[i] = MathF.Abs(scrollType == ScrollType.Horizontal ? centre.X - at.X : centre.Y - at.Y);
        }
        float min = float.MaxValue;
        foreach (var d in distance) min = MathF.Min(min, d);
        float scaleStep = MathX.Clamp01(10 * GameTime.deltaTime);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (IsOutOfScreen(item))
            {
                if (item.activeSelf)
                {
                    // One item is hidden per frame.
                    item.SetActive(false);
                    return false;
                }
            }
            else if (!item.activeSelf) item.SetActive(true);
            float target = deselectedSize;
            if (distance[i] == min)
            {
                minItemNum = CURRENT_ITEM_IND = i;
                if (OnSelect != null && selectedObject != item)
                {
                    selectedObject = item;
                    OnSelect(item);
                }
                target = selectedSize;
            }
            var s = item.transform.localScale;
            item.transform.localScale = Vector3.Lerp(s, new Vector3(target), scaleStep);
        }
        if (!isDragging) LerpToItem(itemDistance * minItemNum * (spacing >= 0 ? -1 : 1));
        return true;
    }

    /// <summary>Bends the list: each item's x moves towards its step count from the selected item times the curve.</summary>
    private void Bend()
    {
        float c = rightCircular ? curveAmount : -curveAmount;
        float t = MathX.Clamp01(GameTime.deltaTime / 0.2f);
        for (int i = 0; i < items.Count; i++)
        {
            var p = items[i].transform.localPosition;
            float x = Math.Abs(i - CURRENT_ITEM_IND) * c;
            items[i].transform.localPosition = new Vector3(MathX.Lerp(p.X, x, t), p.Y, p.Z);
        }
    }

    private static Vector2 CanvasPoint(Transform t)
    {
        var rect = t.gameObject.GetComponent<UiRect>();
        return rect != null ? Vector2.Transform(Vector2.Zero, rect.localToCanvas) : new Vector2(t.position.X, t.position.Y);
    }
}
