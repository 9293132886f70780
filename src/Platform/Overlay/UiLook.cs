using TetherGlide.Engine;

namespace TetherGlide.Platform.Overlay;

/// <summary>
/// The colours the platform's sheets are drawn in, by the part each plays, so a sheet looks like the app it
/// opens over. The host hands the app's own look in.
/// </summary>
public sealed record UiLook
{
    /// <summary>Titles and text on paper; dimmed, the cover behind a card.</summary>
    public required Color ink { get; init; }
    /// <summary>Cards, and the labels of buttons.</summary>
    public required Color paper { get; init; }
    /// <summary>Secondary text and the button that declines.</summary>
    public required Color muted { get; init; }
    /// <summary>What the eye should find first: a price, the best score, the way out.</summary>
    public required Color accent { get; init; }
    /// <summary>The button that agrees, and what went well.</summary>
    public required Color confirm { get; init; }
    /// <summary>A choice that cannot be taken back.</summary>
    public required Color danger { get; init; }
    /// <summary>A button that leads somewhere else.</summary>
    public required Color action { get; init; }
    /// <summary>Text on a dark ground that must stand out.</summary>
    public required Color highlight { get; init; }
    /// <summary>The soft copy under a shadowed label.</summary>
    public required Color shadow { get; init; }
    /// <summary>The cover behind a sheet: dark enough that the screen under it does not read through.</summary>
    public required Color scrim { get; init; }
    /// <summary>The edge around a card, so it stands off whatever lies behind it.</summary>
    public required Color rim { get; init; }
}
