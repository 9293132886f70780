namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The bundled faces (DejaVu Sans, bold and regular) baked at a few sizes. Text is drawn from the smallest
/// atlas at least as big as it appears on screen, so glyphs are only ever scaled down a little and stay crisp.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [20, 32, 48, 72, 108];

    private readonly FontFace[] boldFaces;
    private readonly FontFace[] regularFaces;

    public FontSet()
    {
        boldFaces = Load("DejaVuSans-Bold.ttf");
        regularFaces = Load("DejaVuSans.ttf");
    }

    private static FontFace[] Load(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The bundled font is missing: {path}");
        var faces = new FontFace[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) faces[i] = new FontFace(path, Sizes[i]);
        return faces;
    }

    /// <summary>The face to draw text that is <paramref name="pixelSize"/> tall on screen.</summary>
    public FontFace Pick(float pixelSize, bool bold)
    {
        var faces = bold ? boldFaces : regularFaces;
        for (int i = 0; i < faces.Length; i++)
            if (faces[i].pixelSize >= pixelSize) return faces[i];
        return faces[^1];
    }

    /// <summary>The face used for measuring and spacing: the largest, whose metrics are the most exact.</summary>
    public FontFace Reference(bool bold) => bold ? boldFaces[^1] : regularFaces[^1];

    public void Dispose()
    {
        foreach (var face in boldFaces) face.Dispose();
        foreach (var face in regularFaces) face.Dispose();
    }
}
