using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>
/// One slot of the wheel: where it sits now, which content entry it shows, and its fixed neighbours in the
/// ring. With an empty content list it shows nothing and keeps index 0, so no entry is ever read.
/// </summary>
public abstract class CircleScrollRectItemBase : Behaviour
{
    public CircleScrollRectItemBase? prevItem;
    public CircleScrollRectItemBase? nextItem;
    public int currPosIndex;
    public int contentListIndex;
    public int itemListIndex;
    public int contentListLength;

    public abstract void RefreshItemContent(object data);
    public abstract object GetContentListItem(int index);
    public abstract int GetContentListLength();

    public void SetItemConfig(int id, CircleScrollRectItemBase nItem, CircleScrollRectItemBase pItem)
    {
        itemListIndex = id;
        nextItem = nItem;
        prevItem = pItem;
    }

    /// <summary>The middle item shows entry 0, those after it 1, 2, ..., those before it the last entries.</summary>
    public void RefreshContentListLength(int itemListLen)
    {
        contentListLength = GetContentListLength();
        if (contentListLength == 0)
        {
            contentListIndex = 0;
            return;
        }
        int mid = itemListLen / 2;
        int index = itemListIndex >= mid ? itemListIndex - mid : itemListIndex - mid + contentListLength;
        contentListIndex = Wrap(index);
        UpdateToCurrentContent();
    }

    public void UpdateToNextContent(int shiftStep)
    {
        if (contentListLength == 0 || prevItem == null) return;
        contentListIndex = Wrap(prevItem.contentListIndex + shiftStep);
        UpdateToCurrentContent();
    }

    public void UpdateToPrevContent(int shiftStep)
    {
        if (contentListLength == 0 || nextItem == null) return;
        contentListIndex = Wrap(nextItem.contentListIndex - shiftStep);
        UpdateToCurrentContent();
    }

    public void UpdateToCurrentContent()
    {
        if (contentListLength == 0 || contentListIndex >= GetContentListLength()) return;
        RefreshItemContent(GetContentListItem(contentListIndex));
    }

    /// <summary>Into 0 .. length − 1, whatever the list's length (the ring may be longer or shorter than it).</summary>
    private int Wrap(int index) => ((index % contentListLength) + contentListLength) % contentListLength;
}
