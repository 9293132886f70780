using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>
/// Lays the active direct children of its object out in cells of one size, row by row from the top, as many
/// to a row as the object's width holds; the block of columns is centred and the rows start at the top edge
/// (children aligned to the upper centre). <see cref="minHeight"/> is the height the rows take.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;

    /// <summary>The height of the rows laid out last, spacing included.</summary>
    public float minHeight { get; private set; }

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var rect = UiRect.Of(gameObject);
        var step = cellSize + spacing;
        int columns = Math.Max(1, (int)((rect.rect.width + spacing.X) / step.X));
        var panel = transform;
        int count = 0;
        for (int i = 0; i < panel.childCount; i++)
            if (panel.GetChild(i).gameObject.activeSelf) count++;
        columns = Math.Min(columns, Math.Max(1, count));
        int rows = (count + columns - 1) / columns;
        minHeight = rows == 0 ? 0 : rows * step.Y - spacing.Y;
        float left = -(columns * step.X - spacing.X) / 2 + cellSize.X / 2;
        int cell = 0;
        for (int i = 0; i < panel.childCount; i++)
        {
            var child = panel.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var r = UiRect.Of(child);
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1);
            r.sizeDelta = cellSize;
            r.anchoredPosition = new Vector2(left + cell % columns * step.X, -cellSize.Y / 2 - cell / columns * step.Y);
            cell++;
        }
    }
}
