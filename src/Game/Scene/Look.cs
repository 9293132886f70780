using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The look of the game's pages: a flat palette, and the shadowed labels and buttons drawn in it. The platform
/// sheets take the same colours (<see cref="Overlay"/>), so a store sheet or a leaderboard reads as this game's.
/// </summary>
internal static class Look
{
    public static readonly Color Navy = Color.Hex(0x1B2240);
    public static readonly Color Orange = Color.Hex(0xFF7A1A);
    public static readonly Color Green = Color.Hex(0x23C16B);
    public static readonly Color Red = Color.Hex(0xF0444D);
    public static readonly Color Blue = Color.Hex(0x3A86FF);
    public static readonly Color Yellow = Color.Hex(0xFFD23F);
    public static readonly Color Slate = Color.Hex(0x5B6C8F);
    public static readonly Color White = Color.white;
    public static readonly Color Shadow = new(0.06f, 0.08f, 0.16f, 0.55f);

    public static readonly UiLook Overlay = new()
    {
        ink = Navy,
        paper = White,
        muted = Slate,
        accent = Orange,
        confirm = Green,
        danger = Red,
        action = Blue,
        highlight = Yellow,
        shadow = Shadow,
    };

    /// <summary>A label over its soft shadow; returns (label, shadow).</summary>
    public static (UiText label, UiText shadow) ShadowedLabel(string name, SceneObject parent, Vector2 anchor,
        Vector2 position, Vector2 size, string text, float fontSize, Color color)
        => UiKit.ShadowedLabel(name, parent, anchor, position, size, text, fontSize, color, Shadow);

    /// <summary>A rounded button with a white bold label.</summary>
    public static UiClickable Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, Action onClick)
        => UiKit.Button(name, parent, anchor, position, size, color, label, fontSize, White, onClick);
}
