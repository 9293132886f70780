using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>
/// A wheel of icon slots dragged along one axis. Every <see cref="oneShiftThreshold"/> screen pixels of drag
/// rotate every icon one slot; an icon leaving one end comes in at the other showing the next or previous
/// entry of the content list, so a short column shows an endless ring. At the end of a drag the icons snap
/// to their slots and the wheel reports the content entry in the target slot, once per change.
/// Slot 0 is the top slot (the rightmost for a horizontal wheel).
/// </summary>
public sealed class CircleScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CircleScrollRectItemBase[] listItems = [];
    public bool horizontal;
    public float oneShiftThreshold = 90;
    public Vector3[] itemPostions = [];
    public Vector2 dragStartPostion;
    public bool needAdjust;
    private readonly UiEvent<int> onDragToTargetPosition = new();
    /// <summary>Raised with the content index that came to rest in the target slot.</summary>
    public UiEvent<int> OnDragToTargetPosition => onDragToTargetPosition;
    /// <summary>The target slot; a negative value becomes the middle slot at start.</summary>
    public int targetPositionIndex = -1;
    public int targetContentListIndex = -1;

    public static readonly Comparison<CircleScrollRectItemBase> ComparisionY =
        (a, b) => b.transform.localPosition.Y.CompareTo(a.transform.localPosition.Y);
    public static readonly Comparison<CircleScrollRectItemBase> ComparisionX =
        (a, b) => b.transform.localPosition.X.CompareTo(a.transform.localPosition.X);

    protected override void Start()
    {
        var items = new List<CircleScrollRectItemBase>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var item = transform.GetChild(i).gameObject.GetComponent<CircleScrollRectItemBase>();
            if (item != null) items.Add(item);
        }
        items.Sort(horizontal ? ComparisionX : ComparisionY);
        listItems = items.ToArray();
        int n = listItems.Length;
        if (n == 0) return;
        itemPostions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var item = listItems[i];
            item.SetItemConfig(i, listItems[(i + 1) % n], listItems[(i - 1 + n) % n]);
            itemPostions[i] = item.transform.localPosition;
            item.currPosIndex = i;
        }
        RefreshContentListLength();
        // Still aimed at slot −1 here, so this reports entry 0 once; then the target slot is armed.
        TriggerDragToTargetPostionEvent();
        targetContentListIndex = -1;
        if (targetPositionIndex < 0) targetPositionIndex = n / 2;
    }

    public void RefreshContentListLength()
    {
        foreach (var item in listItems) item.RefreshContentListLength(listItems.Length);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        needAdjust = false;
        dragStartPostion = e.position;
    }

    public void OnDrag(PointerEventData e)
    {
        var delta = e.position - dragStartPostion;
        if (horizontal ? ShiftListHorizontal(delta) : ShiftListVertical(delta)) dragStartPostion = e.position;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (needAdjust)
        {
            if (horizontal) AdjustLocationX();
            else AdjustLocationY();
        }
        TriggerDragToTargetPostionEvent();
    }

    public bool ShiftListVertical(Vector2 delta) => ShiftList(delta.Y, axis: 1);

    public bool ShiftListHorizontal(Vector2 delta) => ShiftList(delta.X, axis: 0);

    /// <summary>Moves the icons part of the way to the neighbouring slot; a whole slot's worth shifts the ring. True when it shifted.</summary>
    private bool ShiftList(float along, int axis)
    {
        int n = listItems.Length;
        if (n < 2 || along == 0) return false;
        needAdjust = true;
        int d = along < 0 ? 1 : -1;
        float t = MathF.Abs(along) / oneShiftThreshold;
        foreach (var item in listItems)
        {
            int next = item.currPosIndex + d;
            if (next < 0 || next >= n) continue;
            var slot = itemPostions[next];
            if (t <= 1) item.transform.localPosition = Vector3.Lerp(item.transform.localPosition, slot, t);
            if (t >= 1 || MathF.Abs(Axis(item.transform.localPosition, axis) - Axis(slot, axis)) < 1)
            {
                ShiftOneTime(along >= 0, 1);
                return true;
            }
        }
        return false;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Every icon jumps <paramref name="shiftStep"/> slots down (or up, when reversed); those that wrap show the neighbouring entry.</summary>
    public void ShiftOneTime(bool reverse, int shiftStep)
    {
        needAdjust = false;
        int n = listItems.Length;
        if (n == 0) return;
        foreach (var item in listItems)
        {
            int p = item.currPosIndex;
            if (!reverse)
            {
                int moved = p + shiftStep;
                Place(item, moved % n);
                if (moved >= n) item.UpdateToPrevContent(1);
            }
            else
            {
                int moved = p - shiftStep;
                Place(item, ((moved % n) + n) % n);
                if (moved < 0) item.UpdateToNextContent(1);
            }
        }
    }

    private void Place(CircleScrollRectItemBase item, int slot)
    {
        item.transform.localPosition = itemPostions[slot];
        item.currPosIndex = slot;
    }

    public void AdjustLocationY() => Adjust(axis: 1);

    public void AdjustLocationX() => Adjust(axis: 0);

    /// <summary>Snaps at once: the icon nearest the target slot goes into it, and every other icon to its slot.</summary>
    private void Adjust(int axis)
    {
        int n = listItems.Length;
        if (n == 0) return;
        int target = targetPositionIndex >= 0 && targetPositionIndex < n ? targetPositionIndex : n / 2;
        float slot = Axis(itemPostions[target], axis);
        CircleScrollRectItemBase? closest = null;
        float best = float.MaxValue;
        foreach (var item in listItems)
        {
            float gap = MathF.Abs(Axis(item.transform.localPosition, axis) - slot);
            if (gap < best)
            {
                best = gap;
                closest = item;
            }
        }
        bool below = Axis(closest!.transform.localPosition, axis) - slot < 0;
        ShiftOneTime(below, Math.Abs(closest.currPosIndex - target));
    }

    public void TriggerDragToTargetPostionEvent()
    {
        if (targetPositionIndex >= listItems.Length) return;
        int value = 0;
        foreach (var item in listItems)
            if (item.currPosIndex == targetPositionIndex) value = item.contentListIndex;
        if (value == targetContentListIndex) return;
        targetContentListIndex = value;
        onDragToTargetPosition.Invoke(value);
    }
}
