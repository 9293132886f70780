using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The one look of the game's pages, dialogs and the platform's sheets: the palette, the type scale, the
/// spacing grid, the corner radii, the button styles and the coin. The sheets take the same colours
/// (<see cref="Overlay"/>), so a store sheet or a leaderboard reads as this game's.
/// </summary>
internal static class Look
{
    // ---- palette ----
    public static readonly Color Navy = Color.Hex(0x1B2240);
    /// <summary>The darkest ground: sheets behind the buttons, the rim of a card, the dims.</summary>
    public static readonly Color Night = Color.Hex(0x0B1024);
    /// <summary>A quiet button on a dark ground: light enough to read as a button there.</summary>
    public static readonly Color Dusk = Color.Hex(0x3B4877);
    public static readonly Color Orange = Color.Hex(0xFF7A1A);
    public static readonly Color Green = Color.Hex(0x23C16B);
    public static readonly Color Red = Color.Hex(0xF0444D);
    public static readonly Color Blue = Color.Hex(0x3A86FF);
    public static readonly Color Yellow = Color.Hex(0xFFD23F);
    public static readonly Color Slate = Color.Hex(0x5B6C8F);
    public static readonly Color White = Color.white;
    public static readonly Color Shadow = new(0.06f, 0.08f, 0.16f, 0.55f);

    // ---- button styles: one colour per part a button plays ----
    /// <summary>The one main action of a screen (PLAY, NEXT LEVEL, RETRY, a dialog's yes).</summary>
    public static readonly Color Primary = Orange;
    /// <summary>A button that leads somewhere else, or a reward worth a look.</summary>
    public static readonly Color Secondary = Blue;
    /// <summary>Declining, closing, going back.</summary>
    public static readonly Color Quiet = Slate;
    /// <summary>Behind a platform sheet: the page under it stays a shadow, never a readable ghost.</summary>
    public static readonly Color Scrim = Night.WithAlpha(0.97f);
    /// <summary>Behind a panel that owns the screen (revive, the gifts): nothing of the page shows through.</summary>
    public static readonly Color Backdrop = Night;

    // ---- type scale (canvas units of the 1080 × 1920 reference) ----
    public const float TitleSize = 100, HeadingSize = 84, ButtonSize = 72, CaptionSize = 48;

    // ---- spacing grid and corner radii ----
    /// <summary>Every position and size sits on this step.</summary>
    public const float Unit = 20;
    /// <summary>Between neighbours, and from a card's edge to what it carries.</summary>
    public const float Gap = 2 * Unit;
    public const float CardRadius = 3 * Unit, ChipRadius = 1.5f * Unit;
    /// <summary>The dark rim around a card on a dim: the card's edge reads even over a busy page.</summary>
    public const float Rim = 0.6f * Unit;
    /// <summary>How far a dialog card's halo reaches past its top and bottom; across, it spans the page.</summary>
    public const float HaloSpread = 25 * Unit;
    /// <summary>The canvas's width: what is drawn wider spills over the bars beside a portrait page.</summary>
    public const float ReferenceWidth = 1080;

    public static readonly UiLook Overlay = new()
    {
        ink = Navy,
        paper = White,
        muted = Slate,
        accent = Orange,
        confirm = Primary,
        danger = Red,
        action = Blue,
        highlight = Yellow,
        shadow = Shadow,
        scrim = Scrim,
        rim = Night,
    };

    /// <summary>A label over its soft shadow; returns (label, shadow).</summary>
    public static (UiText label, UiText shadow) ShadowedLabel(string name, SceneObject parent, Vector2 anchor,
        Vector2 position, Vector2 size, string text, float fontSize, Color color)
        => UiKit.ShadowedLabel(name, parent, anchor, position, size, text, fontSize, color, Shadow);

    /// <summary>A rounded button with a white bold label.</summary>
    public static UiClickable Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, Action onClick)
        => UiKit.Button(name, parent, anchor, position, size, color, label, fontSize, White, onClick);

    /// <summary>
    /// A white card in a dark rim, over a soft dark halo that spreads well past it: the dim's own alpha is
    /// the dialog's rule, and the halo is what darkens the page right around the card. What the card carries
    /// goes under it, after these three, so it is drawn over its face; halo and rim move and scale with it.
    /// </summary>
    public static SceneObject Card(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiKit.Element(name, parent, anchor, position, size);
        var halo = UiKit.Panel("Halo", card, UiKit.Center, Vector2.Zero, new Vector2(ReferenceWidth, size.Y + 2 * HaloSpread), Night);
        halo.sprite = Icons.Halo;
        halo.raycastTarget = false;
        var rim = new Vector2(Rim, Rim) * 2;
        UiKit.Panel("Rim", card, UiKit.Center, Vector2.Zero, size + rim, Night, CardRadius + Rim).raycastTarget = false;
        UiKit.Panel("Face", card, UiKit.Center, Vector2.Zero, size, White, CardRadius);
        return card;
    }

    /// <summary>The coin, in its own colours, wherever a balance or a price in coins shows.</summary>
    public static UiImage Coin(SceneObject parent, Vector2 position, float size)
    {
        var coin = UiKit.Panel("Coin", parent, UiKit.Center, position, new Vector2(size, size), White);
        coin.sprite = Icons.Coin;
        coin.raycastTarget = false;
        return coin;
    }
}
