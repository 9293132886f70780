using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>Keeps its object as tall as the grid on it needs: the vertical minimum size, whatever its anchors.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    protected override void Update() => Fit();

    public void Fit()
    {
        var grid = gameObject.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        var rect = UiRect.Of(gameObject);
        // The height is the anchor box's plus sizeDelta's: only the difference is set.
        float anchored = rect.rect.height - rect.sizeDelta.Y;
        rect.sizeDelta = new System.Numerics.Vector2(rect.sizeDelta.X, grid.minHeight - anchored);
    }
}
