namespace TetherGlide.Engine;

/// <summary>Shows any texture (a downloaded picture, a video frame) stretched over the rectangle.</summary>
public sealed class UiRawImage : UiGraphic
{
    /// <summary>Null draws nothing but still takes the pointer when it is a raycast target.</summary>
    public Texture2D? texture;
    /// <summary>The part of the texture shown, in normalised texture coordinates (origin bottom-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
