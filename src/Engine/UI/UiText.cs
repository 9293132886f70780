using System.Globalization;
using System.Numerics;

namespace TetherGlide.Engine;

public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>One laid-out line: a range of the text and its width in canvas units.</summary>
public readonly record struct TextLine(int start, int length, float width);

/// <summary>
/// A text label. It lays itself out (line breaks, word wrap at the rectangle's width) through
/// <see cref="FontMetrics"/> whenever its text, size, style, width or the metrics change, and reports what the
/// layout holds: lines, <see cref="characterCount"/>. Text that does not fit vertically overflows the rectangle.
/// </summary>
public sealed class UiText : UiGraphic
{
    // The text is either a string, or a prefix and a number written into numberChars (SetNumber), whose
    // string is only made if someone reads text.
    private string? textValue = "";
    // Room for a one-character prefix and any int, made with the label so its first number costs nothing in play.
    private char[] numberChars = new char[12];
    private int numberLength;
    private int numberValue;
    private string numberPrefix = "";
    private int version;
    // Sized with the text rather than at its first layout, which may come in the middle of play.
    private readonly List<TextLine> lines = new(4);
    private int count;
    private float widest;
    // The inputs of the cached layout.
    private int laidVersion = -1;
    private float laidSize = -1f, laidWidth = -1f;
    private bool laidBold, laidWrap;
    private int laidMetrics = -1;

    private float authored = 40f;
    // The size shown under the player's text scale, and what it was worked out for.
    private float scaled = 40f;
    private int scaledVersion = -1, scaledMetrics = -1;
    private float scaledFor = -1f, scaledScale = -1f, scaledWidth = -1f, scaledHeight = -1f;
    private float layingSize;

    /// <summary>
    /// Font size in canvas units (the height of a line before spacing). Set: the size as built. Read: the size
    /// shown, which the player's text scale (<see cref="TextMetrics.textScale"/>) enlarges as far as the text
    /// still fits: no more lines than at the built size, within the rectangle's height.
    /// </summary>
    public float fontSize
    {
        get => gameObject.engine.fonts.textScale == 1f ? authored : Scaled();
        set => authored = value;
    }

    /// <summary>The size as built, whatever the text scale.</summary>
    public float authoredFontSize => authored;
    public TextAlignment alignment = TextAlignment.TopLeft;
    public bool bold;
    /// <summary>Break lines at spaces (or mid-word when a word is too long) to fit the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Width of an outline round the letters, in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    /// <summary>The outline's colour; its alpha is multiplied by the text's.</summary>
    public Color outlineColor = Color.black;

    public UiText() => raycastTarget = false;

    public string text
    {
        get => textValue ??= new string(numberChars, 0, numberLength);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, textValue)) return;
            textValue = value;
            version++;
        }
    }

    /// <summary>The characters on show, without making a string of a number set by <see cref="SetNumber"/>.</summary>
    public ReadOnlySpan<char> chars => textValue != null ? textValue.AsSpan() : numberChars.AsSpan(0, numberLength);

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by <paramref name="value"/> (invariant digits). For counters that
    /// change during play: a new value costs no string, where <c>text = prefix + value</c> would make one.
    /// </summary>
    public void SetNumber(int value, string prefix = "")
    {
        if (textValue == null && value == numberValue && ReferenceEquals(prefix, numberPrefix)) return;
        int most = prefix.Length + 11; // "-2147483648"
        if (numberChars.Length < most) numberChars = new char[most];
        prefix.CopyTo(numberChars);
        value.TryFormat(numberChars.AsSpan(prefix.Length), out int digits, default, CultureInfo.InvariantCulture);
        numberLength = prefix.Length + digits;
        numberValue = value;
        numberPrefix = prefix;
        textValue = null;
        version++;
    }

    /// <summary>Characters placed by the layout: the text without its line breaks and the spaces it wrapped at.</summary>
    public int characterCount { get { LayOutFor(rectTransform.rect.width); return count; } }

    public int lineCount { get { LayOutFor(rectTransform.rect.width); return lines.Count; } }

    public float lineHeight => fontSize * gameObject.engine.fonts.lineSpacing;

    /// <summary>The size the text needs: its widest line by all its lines.</summary>
    public Vector2 preferredSize
    {
        get
        {
            LayOutFor(rectTransform.rect.width);
            return new Vector2(widest, lines.Count * lineHeight);
        }
    }

    // ---- for the renderer, after Canvas.CollectGraphics: uses the rectangle of the draw state ----

    /// <summary>The lines as laid out in the rectangle last collected for drawing.</summary>
    public int drawLineCount { get { LayOutFor(localRect.width); return lines.Count; } }

    public TextLine GetLine(int index)
    {
        LayOutFor(localRect.width);
        return lines[index];
    }

    /// <summary>Top-left corner of a line, in canvas units from the bottom-left of the element's rectangle.</summary>
    public Vector2 LineTopLeft(int index)
    {
        LayOutFor(localRect.width);
        var r = localRect;
        var line = lines[index];
        float x = ((int)alignment % 3) switch
        {
            0 => 0f,
            1 => (r.width - line.width) * 0.5f,
            _ => r.width - line.width,
        };
        float block = lines.Count * lineHeight;
        float top = ((int)alignment / 3) switch
        {
            0 => r.height,
            1 => (r.height + block) * 0.5f,
            _ => block,
        };
        return new Vector2(x, top - index * lineHeight);
    }

    private void LayOutFor(float width) => LayOutAt(width, fontSize);

    private float Scaled()
    {
        var fonts = gameObject.engine.fonts;
        var r = rectTransform.rect;
        if (scaledVersion == version && scaledFor == authored && scaledScale == fonts.textScale && scaledMetrics == fonts.version
            && scaledWidth == r.width && scaledHeight == r.height)
            return scaled;
        scaledVersion = version;
        scaledFor = authored;
        scaledScale = fonts.textScale;
        scaledMetrics = fonts.version;
        scaledWidth = r.width;
        scaledHeight = r.height;
        LayOutAt(r.width, authored);
        int builtLines = lines.Count;
        float builtWidest = widest;
        float room = MathF.Max(r.height, builtLines * authored * fonts.lineSpacing);
        float size = authored * fonts.textScale;
        while (size > authored)
        {
            LayOutAt(r.width, size);
            if (lines.Count <= builtLines && lines.Count * size * fonts.lineSpacing <= room
                && widest <= MathF.Max(r.width, builtWidest))
                break;
            size = MathF.Max(authored, size * 0.95f);
        }
        return scaled = MathF.Max(size, authored);
    }

    private void LayOutAt(float width, float size)
    {
        if (laidVersion == version && laidSize == size && laidWidth == width && laidBold == bold
            && laidWrap == wrap && laidMetrics == gameObject.engine.fonts.version)
            return;
        layingSize = size;
        laidVersion = version;
        laidSize = size;
        laidWidth = width;
        laidBold = bold;
        laidWrap = wrap;
        laidMetrics = gameObject.engine.fonts.version;

        lines.Clear();
        count = 0;
        widest = 0f;
        bool wrapping = wrap && width > 0f;
        int start = 0;
        var s = chars;
        while (true)
        {
            int end = s[start..].IndexOf('\n');
            end = end < 0 ? s.Length : start + end;
            if (wrapping) WrapParagraph(start, end, width);
            else AddLine(start, end - start);
            if (end >= s.Length) break;
            start = end + 1;
        }
    }

    private void WrapParagraph(int start, int end, float width)
    {
        var s = chars;
        int lineStart = start;
        while (true)
        {
            if (Width(lineStart, end - lineStart) <= width)
            {
                AddLine(lineStart, end - lineStart);
                return;
            }
            // Grow the line one character at a time; break at the last space that fits, else mid-word.
            int fit = lineStart + 1;
            while (fit < end && Width(lineStart, fit + 1 - lineStart) <= width) fit++;
            int space = s[lineStart..fit].LastIndexOf(' ');
            if (fit < end && s[fit] == ' ') space = fit - lineStart;
            if (space > 0)
            {
                AddLine(lineStart, space);
                lineStart += space + 1;
            }
            else
            {
                AddLine(lineStart, fit - lineStart);
                lineStart = fit;
            }
            if (lineStart >= end) return;
        }
    }

    private float Width(int start, int length) => gameObject.engine.fonts.Measure(chars.Slice(start, length), layingSize, bold);

    private void AddLine(int start, int length)
    {
        float w = length == 0 ? 0f : Width(start, length);
        lines.Add(new TextLine(start, length, w));
        count += length;
        if (w > widest) widest = w;
    }
}
