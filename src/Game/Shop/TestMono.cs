using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Shop;

/// <summary>
/// The shop page's owner of the category wheel: fills its content list with the category icons, redraws
/// the wheel whenever that list changes, and turns the wheel's report into the page's category.
/// </summary>
public sealed class TestMono : Behaviour
{
    public const string LEGS_SPRITE = "purchase_legs";
    public const string FACE_SPRITE = "purchase_face";

    public static TestMono? ins => Registry.Get<TestMono>();

    public CircleScrollRect? scrollRect;
    public UiClickable? btn;
    public UiText? descText;
    public Color selectedColor = Color.white;
    public Color deselectedColor = Color.gray;
    /// <summary>The wheel's icon images.</summary>
    public UiImage[] templates = [];
    /// <summary>The category icons.</summary>
    public Sprite[] contentSpritePool = [];
    public readonly ObservedList<CircleItemContent> content = new();

    protected override void Awake()
    {
        Registry.Claim(this);
        RandomizeContentList();
        content.Updated += RefreshWheel;
        btn?.onClick.AddListener(ChangeContentListLength);
        scrollRect?.OnDragToTargetPosition.AddListener(OnDragToTargetPosition);
    }

    protected override void OnDestroy()
    {
        content.Updated -= RefreshWheel;
        btn?.onClick.RemoveListener(ChangeContentListLength);
        scrollRect?.OnDragToTargetPosition.RemoveListener(OnDragToTargetPosition);
    }

    public void RandomizeContentList()
    {
        var entries = new List<CircleItemContent>();
        for (int i = 0; i < contentSpritePool.Length; i++)
            entries.Add(new CircleItemContent { name = "item" + i, icon = contentSpritePool[i] });
        content.Clear();
        content.AddRange(entries);
    }

    public CircleItemContent GetItem(int index) => content[index];

    public int GetItemLength() => content.Count;

    public void ChangeContentListLength() => RandomizeContentList();

    /// <summary>Every change of the content list shows at once on the wheel's items.</summary>
    private void RefreshWheel()
    {
        if (scrollRect == null) return;
        foreach (var item in scrollRect.listItems) item.RefreshContentListLength(scrollRect.listItems.Length);
    }

    public void OnDragToTargetPosition(int targetContentListIndex)
    {
        if (descText != null && targetContentListIndex >= 0 && targetContentListIndex < content.Count)
            descText.text = "The selected content list item: \n {index:name} = {" + targetContentListIndex + ": " + content[targetContentListIndex].name + "}";
        foreach (var image in templates)
        {
            if (image.transform.localPosition.Y == 0)
            {
                image.color = selectedColor;
                UIPurchase.Instance?.OnCategoryChange(CategoryOf(image.sprite?.name));
            }
            else image.color = deselectedColor;
        }
    }

    /// <summary>The category an icon stands for, by its sprite's name; any other name browses bodies.</summary>
    public static ItemCategory CategoryOf(string? spriteName) => spriteName switch
    {
        LEGS_SPRITE => ItemCategory.PANT,
        FACE_SPRITE => ItemCategory.FACE,
        _ => ItemCategory.SHIRT,
    };
}
