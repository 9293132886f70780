using TetherGlide.Engine;

namespace TetherGlide.Game.Screens;

/// <summary>Keeps an icon just left of a number whose width changes with its digit count.</summary>
public sealed class UIScore : Behaviour
{
    public Transform? icon;
    public UiText? text;
    public float textSize = 20;
    public float xOffset;
    public float x;
    public int length;
    private float laidSize;

    protected override void Update()
    {
        if (icon == null || text == null) return;
        int count = text.characterCount;
        // The player's text size widens each character as the label grows.
        float size = text.fontSize;
        if (count == length && size == laidSize) return;
        length = count;
        laidSize = size;
        float grown = text.authoredFontSize > 0f ? size / text.authoredFontSize : 1f;
        x = count < 0 ? 0 : -(count + 1) * textSize * grown;
        var at = icon.localPosition;
        icon.localPosition = new System.Numerics.Vector3(x - xOffset, at.Y, 0);
    }
}
