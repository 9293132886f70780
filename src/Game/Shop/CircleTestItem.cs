using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>One entry of the wheel's content list: a name and an icon, and the image that last showed it.</summary>
public sealed class CircleItemContent
{
    public string name = "";
    public Sprite? icon;
    public UiImage? image;
}

/// <summary>The shop's wheel slot: shows its entry's name and icon.</summary>
public sealed class CircleTestItem : CircleScrollRectItemBase
{
    public UiText? nameTxt;
    public UiImage? iconImg;

    public override void RefreshItemContent(object data)
    {
        if (data is not CircleItemContent content) return;
        if (nameTxt != null) nameTxt.text = content.name;
        if (iconImg != null) iconImg.sprite = content.icon;
        content.image = iconImg;
    }

    public override object GetContentListItem(int index) => TestMono.ins!.content[index];

    public override int GetContentListLength() => TestMono.ins?.content.Count ?? 0;
}
