namespace TetherGlide.Engine;

/// <summary>
/// A region of a texture to draw as an image. <see cref="rect"/> is in texture pixels (origin bottom-left);
/// <see cref="border"/> gives the 9-slice insets in pixels (left, bottom, right, top), so a rounded panel
/// keeps its corners while its middle stretches. A zero border draws the region simply stretched.
/// </summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Insets in texture pixels: x = left, y = bottom, z = right, w = top.</summary>
    public System.Numerics.Vector4 border { get; }

    public Sprite(Texture2D texture, Rect? rect = null, System.Numerics.Vector4 border = default, string? name = null)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.border = border;
        this.name = name ?? texture.name;
    }

    public bool hasBorder => border != System.Numerics.Vector4.Zero;

    /// <summary>The region in normalised texture coordinates (0..1, origin bottom-left).</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height,
        rect.width / texture.width, rect.height / texture.height);

    public override string ToString() => $"Sprite '{name}' {rect}";
}
