namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The bundled faces (DejaVu Sans, bold and regular) baked at a few sizes. Text is drawn from the smallest
/// atlas at least as big as it appears on screen, so glyphs are only ever scaled down a little and stay crisp.
/// <see cref="Bake"/> needs no window (and runs beside the window opening). A face goes to the GPU when it is
/// first picked to draw with, the rest with <see cref="UploadRest"/> once the first frame is shown: the menu
/// draws with four of the ten, and each upload before that frame delays it. Measuring needs only the baked metrics.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [20, 32, 48, 72, 108];

    private readonly FontFace[] boldFaces;
    private readonly FontFace[] regularFaces;

    private FontSet(FontFace[] boldFaces, FontFace[] regularFaces)
    {
        this.boldFaces = boldFaces;
        this.regularFaces = regularFaces;
    }

    /// <summary>Bakes every face, side by side (the large sizes take most of the time); on any thread.</summary>
    public static FontSet Bake()
    {
        byte[] bold = Read("DejaVuSans-Bold.ttf"), regular = Read("DejaVuSans.ttf");
        var faces = new FontFace[2 * Sizes.Length];
        Parallel.For(0, faces.Length, i =>
            faces[i] = i < Sizes.Length ? new FontFace(bold, Sizes[i], "DejaVuSans-Bold.ttf") : new FontFace(regular, Sizes[i - Sizes.Length], "DejaVuSans.ttf"));
        return new FontSet(faces[..Sizes.Length], faces[Sizes.Length..]);
    }

    private static byte[] Read(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The bundled font is missing: {path}");
        return File.ReadAllBytes(path);
    }

    /// <summary>Puts every atlas not picked yet on the GPU, so none is uploaded during play; on the window's thread.</summary>
    public void UploadRest()
    {
        while (UploadNext()) { }
    }

    /// <summary>Puts one more atlas on the GPU, the bold (the menu's) largest first; false when all are there. On the window's thread.</summary>
    public bool UploadNext()
    {
        foreach (var faces in (ReadOnlySpan<FontFace[]>)[boldFaces, regularFaces])
            for (int i = faces.Length - 1; i >= 0; i--)
            {
                if (faces[i].uploaded) continue;
                faces[i].Upload();
                return true;
            }
        return false;
    }

    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/> as drawn, for the UI layout.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var face = Reference(bold);
        return face.LineWidth(text) * fontSize / face.pixelSize;
    }

    /// <summary>The face to draw text that is <paramref name="pixelSize"/> tall on screen, on the GPU; on the window's thread.</summary>
    public FontFace Pick(float pixelSize, bool bold)
    {
        var faces = bold ? boldFaces : regularFaces;
        var face = faces[^1];
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i].pixelSize < pixelSize) continue;
            face = faces[i];
            break;
        }
        if (!face.uploaded) face.Upload();
        return face;
    }

    /// <summary>The face used for measuring and spacing: the largest, whose metrics are the most exact.</summary>
    public FontFace Reference(bool bold) => bold ? boldFaces[^1] : regularFaces[^1];

    public void Dispose()
    {
        foreach (var face in boldFaces) face.Dispose();
        foreach (var face in regularFaces) face.Dispose();
    }
}
