using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform.Tests;

/// <summary>A look whose every part has a colour of its own, so a test can tell which part a widget took.</summary>
internal static class TestLook
{
    public static readonly UiLook Value = new()
    {
        ink = Color.Hex(0x101010),
        paper = Color.Hex(0xF0F0F0),
        muted = Color.Hex(0x808080),
        accent = Color.Hex(0xFF0000),
        confirm = Color.Hex(0x00FF00),
        danger = Color.Hex(0x800000),
        action = Color.Hex(0x0000FF),
        highlight = Color.Hex(0xFFFF00),
        shadow = new(0, 0, 0, 0.5f),
        scrim = new(0.1f, 0, 0, 0.9f),
        rim = Color.Hex(0x202020),
    };
}
