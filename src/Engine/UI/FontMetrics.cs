namespace TetherGlide.Engine;

/// <summary>Width of a run of text at a font size, in the units of that size.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>
/// How one engine measures text for layout (<see cref="Runtime.fonts"/>). A headless run uses the
/// approximation; the desktop host installs the real font's measure so that wrapping matches what is drawn.
/// Texts lay out again when it changes.
/// </summary>
public sealed class TextMetrics
{
    private TextMeasure measure = FontMetrics.Approximate;
    private float lineSpacingValue = FontMetrics.DefaultLineSpacing;

    /// <summary>Bumped whenever the metrics change, so cached layouts know they are stale.</summary>
    public int version { get; private set; }

    public TextMeasure Measure
    {
        get => measure;
        set { measure = value ?? FontMetrics.Approximate; version++; }
    }

    private float textScaleValue = 1f;

    /// <summary>The player's text size, 1 = as built; each text grows by it as far as it still fits (see <see cref="UiText.fontSize"/>).</summary>
    public float textScale
    {
        get => textScaleValue;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (v == textScaleValue) return;
            textScaleValue = v;
            version++;
        }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set
        {
            lineSpacingValue = float.IsFinite(value) && value > 0f ? value : FontMetrics.DefaultLineSpacing;
            version++;
        }
    }

    /// <summary>Back to the built-in approximation (tests, and hosts without a font).</summary>
    public void UseApproximation()
    {
        measure = FontMetrics.Approximate;
        lineSpacingValue = FontMetrics.DefaultLineSpacing;
        version++;
    }
}

/// <summary>The current engine's <see cref="TextMetrics"/>, by their class-wide names.</summary>
public static class FontMetrics
{
    public const float ApproximateAdvance = 0.55f;
    public const float ApproximateBoldAdvance = 0.6f;
    public const float DefaultLineSpacing = 1.2f;

    private static TextMetrics metrics => Runtime.Running.fonts;

    /// <inheritdoc cref="TextMetrics.version"/>
    public static int version => metrics.version;

    public static TextMeasure Measure
    {
        get => metrics.Measure;
        set => metrics.Measure = value;
    }

    /// <inheritdoc cref="TextMetrics.lineSpacing"/>
    public static float lineSpacing
    {
        get => metrics.lineSpacing;
        set => metrics.lineSpacing = value;
    }

    public static float Approximate(ReadOnlySpan<char> text, float fontSize, bool bold)
        => text.Length * fontSize * (bold ? ApproximateBoldAdvance : ApproximateAdvance);

    /// <summary>Back to the built-in approximation; a no-op with no engine running (a host tidying up after its engine).</summary>
    public static void UseApproximation() => Runtime.Current?.fonts.UseApproximation();
}
