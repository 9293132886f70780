using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>
/// A plain vertical grid list in a scroll view: the items under <see cref="putItemsUnderThisObject"/> are laid
/// out in a grid from the top, the panel grows to fit them, and <see cref="MoveTo"/> jumps to one of them.
/// <see cref="SetUp"/> is the set-up an editor runs when the behaviour is added; the page that carries it calls it.
/// </summary>
public sealed class VerticalScrollGridLayoutGroup : Behaviour
{
    public const string PANEL = ScrollSnapLayoutGroup.PANEL;

    /// <summary>The content panel that holds the items and moves when scrolled.</summary>
    public UiRect? scrollPanel;
    /// <summary>The scene object of <see cref="scrollPanel"/>.</summary>
    public SceneObject? putItemsUnderThisObject;

    /// <summary>
    /// With no panel yet: fills the parent, makes the panel (stretched, hanging from its top edge, with a grid
    /// and a fitter to its height) unless one is there, and sets the scroll view to vertical only over it, over
    /// a see-through dark backdrop.
    /// </summary>
    public void SetUp()
    {
        if (scrollPanel.Exists()) return;
        var rect = UiRect.Of(gameObject);
        rect.FillParent();
        rect.anchoredPosition = Vector2.Zero;
        if (!putItemsUnderThisObject.Exists())
        {
            putItemsUnderThisObject = new SceneObject(PANEL, gameObject);
            var panel = UiRect.Of(putItemsUnderThisObject);
            panel.FillParent();
            panel.pivot = new Vector2(0.5f, 1);
            panel.offsetMin = panel.offsetMax = Vector2.Zero;
            putItemsUnderThisObject.AddComponent<GridLayoutGroup>();
            putItemsUnderThisObject.AddComponent<ContentSizeFitter>();
        }
        scrollPanel = UiRect.Of(putItemsUnderThisObject);
        var view = gameObject.GetComponent<UiScrollRect>() ?? gameObject.AddComponent<UiScrollRect>();
        view.horizontal = false;
        view.vertical = true;
        view.content = scrollPanel;
        var image = gameObject.GetComponent<UiImage>() ?? gameObject.AddComponent<UiImage>();
        image.color = Color.black.WithAlpha(0.3f);
    }

    /// <summary>Scrolls the panel so that <paramref name="item"/>'s position lies on the panel's resting place.</summary>
    public void MoveTo(SceneObject item)
    {
        if (!scrollPanel.Exists()) return;
        var panel = scrollPanel.transform.localPosition;
        scrollPanel.transform.localPosition = new Vector3(panel.X, -item.transform.localPosition.Y, panel.Z);
    }
}
