using System.Numerics;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The canvases' picture, kept off screen in a target of the window's size without a depth buffer and put over
/// the view with one blended quad per run of the cells the graphics reach. A software rasteriser pays for every
/// layer of a canvas (a pill, its icon, its label, a label's eight outline copies) at every pixel it covers, and
/// more into the window, whose depth buffer makes a 2D pass 2.3–2.5 times as dear as into a colour-only target;
/// this way the window takes one layer, and the layers are drawn into the cheap target only when a graphic's draw
/// state changed (<see cref="CanvasFingerprint"/>). The target holds colour premultiplied by coverage, so the
/// picture is the one drawn straight into the window but for the rounding of the two blends (at most a step or
/// two of 255 where something translucent lies over something else).
/// </summary>
internal sealed class CanvasLayer : IDisposable
{
    /// <summary>Cells of the grid of covered pixels: small enough to leave the open world alone, few enough to merge.</summary>
    public const int Cell = 32;

    private RenderTexture2D target;
    private bool[] covered = [];
    private int columns, rows;
    private bool drawn;

    /// <summary>True while the layer holds a picture that <see cref="Composite"/> would put on screen.</summary>
    public bool holdsPicture => drawn;

    /// <summary>Starts drawing the canvases anew into the layer, of the window's size; the grid starts empty.</summary>
    public void Begin(int windowWidth, int windowHeight)
    {
        if (target.Id == 0 || target.Texture.Width != windowWidth || target.Texture.Height != windowHeight)
        {
            Free();
            target = WorldTarget.ColourOnly(windowWidth, windowHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            columns = (windowWidth + Cell - 1) / Cell;
            rows = (windowHeight + Cell - 1) / Cell;
            covered = new bool[columns * rows];
        }
        Array.Clear(covered);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour weighted by its alpha as it is laid down, coverage added as "over" adds it: the layer can then
        // go over the view as one premultiplied picture.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Marks the window pixels from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>), y down, as drawn on.</summary>
    public void Cover(float x0, float y0, float x1, float y1)
    {
        int c0 = Math.Max(0, (int)MathF.Floor(x0 / Cell)), c1 = Math.Min(columns - 1, (int)MathF.Floor(x1 / Cell));
        int r0 = Math.Max(0, (int)MathF.Floor(y0 / Cell)), r1 = Math.Min(rows - 1, (int)MathF.Floor(y1 / Cell));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) covered[r * columns + c] = true;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        drawn = true;
    }

    /// <summary>Forgets the picture: nothing is shown until the next <see cref="Begin"/>.</summary>
    public void Clear() => drawn = false;

    /// <summary>Puts the layer over what the window holds, in runs of covered cells along each row of cells.</summary>
    public void Composite()
    {
        if (!drawn) return;
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var texture = target.Texture;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns;)
            {
                if (!covered[r * columns + c]) { c++; continue; }
                int end = c;
                while (end < columns && covered[r * columns + end]) end++;
                Quad(texture, c * Cell, r * Cell, Math.Min(end * Cell, texture.Width), Math.Min((r + 1) * Cell, texture.Height));
                c = end;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Window pixels (y down) from the same pixels of the layer, which is stored bottom-up.</summary>
    private static void Quad(Texture2D texture, int x0, int y0, int x1, int y1)
    {
        float u0 = (float)x0 / texture.Width, u1 = (float)x1 / texture.Width;
        float v0 = 1f - (float)y0 / texture.Height, v1 = 1f - (float)y1 / texture.Height;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    private void Free()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        drawn = false;
    }

    public void Dispose() => Free();
}
