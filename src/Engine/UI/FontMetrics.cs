namespace TetherGlide.Engine;

/// <summary>Width of a run of text at a font size, in the units of that size.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>
/// How text is measured for layout. A headless run uses the approximation; the desktop host installs the
/// real font's measure so that wrapping matches what is drawn. Texts lay out again when it changes.
/// </summary>
public static class FontMetrics
{
    public const float ApproximateAdvance = 0.55f;
    public const float ApproximateBoldAdvance = 0.6f;
    public const float DefaultLineSpacing = 1.2f;

    private static TextMeasure measure = Approximate;
    private static float lineSpacingValue = DefaultLineSpacing;

    /// <summary>Bumped whenever the metrics change, so cached layouts know they are stale.</summary>
    public static int version { get; private set; }

    public static TextMeasure Measure
    {
        get => measure;
        set { measure = value ?? Approximate; version++; }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public static float lineSpacing
    {
        get => lineSpacingValue;
        set
        {
            lineSpacingValue = float.IsFinite(value) && value > 0f ? value : DefaultLineSpacing;
            version++;
        }
    }

    public static float Approximate(ReadOnlySpan<char> text, float fontSize, bool bold)
        => text.Length * fontSize * (bold ? ApproximateBoldAdvance : ApproximateAdvance);

    /// <summary>Back to the built-in approximation (tests, and hosts without a font).</summary>
    public static void UseApproximation()
    {
        measure = Approximate;
        lineSpacingValue = DefaultLineSpacing;
        version++;
    }
}
