namespace TetherGlide.Game.Screens;

/// <summary>
/// Decimal texts for the labels that are set once per page (levels, scores on the game-over page): texts of
/// small numbers are made once and reused. Counters that change during play use <c>UiText.SetNumber</c>.
/// </summary>
public static class NumberText
{
    private const int Cached = 4096;
    private static readonly string?[] plain = new string?[Cached];

    /// <summary>What a coin balance is written after.</summary>
    public const string MoneyPrefix = "$";

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return plain[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
