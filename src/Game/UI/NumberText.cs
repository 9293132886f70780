namespace TetherGlide.Game.UI;

/// <summary>
/// Decimal texts for the labels. Scores and balances change a few times per run, but a label updated on
/// every ring must not allocate each time, so texts of small numbers are made once and reused.
/// </summary>
public static class NumberText
{
    private const int Cached = 4096;
    private static readonly string?[] plain = new string?[Cached];
    private static readonly string?[] money = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return plain[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"$" followed by the balance.</summary>
    public static string Money(int value)
    {
        if ((uint)value >= Cached) return "$" + Of(value);
        return money[value] ??= "$" + Of(value);
    }
}
