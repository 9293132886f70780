using System.Numerics;
using Raylib_cs;
using TetherGlide.Engine;
using EngineColor = TetherGlide.Engine.Color;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// Draws the canvases in sort order over the world: rectangles (square or rounded), images with their
/// sprites (9-sliced when bordered) and fills, raw images and text, each turned about its pivot and clipped
/// by masks. Positions come from the UI model's draw state in engine pixels (origin bottom-left of the
/// game view); everything goes through Raylib's batch in window pixels.
/// </summary>
internal sealed class CanvasRenderer
{
    private const int ArcSegments = 6;
    private const float RadialStepDegrees = 5f;

    private readonly GpuTextures textures;
    private readonly FontSet fonts;
    private readonly uint white = Rlgl.GetTextureIdDefault();
    private readonly List<Canvas> canvases = new();
    private readonly List<UiGraphic> graphics = new();
    /// <summary>Every canvas's graphics, in draw order.</summary>
    private readonly List<UiGraphic> shown = new();
    /// <summary>A radial fill's points: its centre and the rim of a whole turn.</summary>
    private readonly Vector2[] fan = new Vector2[(int)(360f / RadialStepDegrees) + 2];

    private GameView view;
    // The graphic being drawn: its turn about its pivot, and where its texture coordinates come from.
    private Vector2 pivot;
    private float cos = 1, sin;
    private Rect uvSource, uvTarget;
    private bool scissorOn;
    private Rect scissor;
    /// <summary>Whether the shape being drawn samples a texture of its own (else its vertices need no coordinates).</summary>
    private bool textured = true;

    public CanvasRenderer(GpuTextures textures, FontSet fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>This frame's graphics of every canvas in draw order, with their draw state: for <see cref="OpenRows"/>, then <see cref="Draw"/>.</summary>
    public void Collect(Runtime engine, GameView gameView)
    {
        view = gameView;
        shown.Clear();
        engine.ui.FillCanvasesInDrawOrder(canvases);
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].CollectGraphics(graphics);
            shown.AddRange(graphics);
        }
        graphics.Clear();
        canvases.Clear();
    }

    /// <summary>
    /// The rows of the view (engine pixels up from its bottom) that the world shows through: those no opaque
    /// rectangle across the whole width hides from the bottom or the top edge (a banner; the loading curtain
    /// hides them all, and then the world need not be drawn). Every canvas is drawn over the world, so what
    /// such a rectangle hides is never seen.
    /// </summary>
    public (float from, float to) OpenRows()
    {
        float from = 0, to = view.height;
        for (bool grew = true; grew && from < to;)
        {
            grew = false;
            for (int i = 0; i < shown.Count; i++)
            {
                if (!OpaqueRect(shown[i], out var r)) continue;
                float x0 = MathF.Min(r.xMin, r.xMax), x1 = MathF.Max(r.xMin, r.xMax);
                float y0 = MathF.Min(r.yMin, r.yMax), y1 = MathF.Max(r.yMin, r.yMax);
                if (x0 > 0 || x1 < view.width) continue;
                if (y0 <= from && y1 > from) { from = y1; grew = true; }
                if (y1 >= to && y0 < to) { to = y0; grew = true; }
            }
        }
        return (from, MathF.Max(from, to));
    }

    /// <summary>
    /// A plain, square, unturned, unclipped image drawn fully opaque: what lies wholly under it never shows.
    /// Sprites and rounded corners may let what is below through, so they never count.
    /// </summary>
    private static bool OpaqueRect(UiGraphic g, out Rect rect)
    {
        rect = g.screenRect;
        if (g is not UiImage image || image.sprite != null || image.rounded != 0f || image.isFilled) return false;
        return !image.isClipped && image.screenRotation == 0f && ((Color32)image.drawColor).a == 255;
    }

    /// <summary>
    /// Whether the image at <paramref name="index"/> lies wholly under a later opaque rectangle (the backdrop
    /// under a banner of its size): on a software rasteriser its pixels cost as much as any others.
    /// Text is never skipped, since its glyphs may reach outside its rectangle.
    /// </summary>
    private bool HiddenByLater(int index)
    {
        var g = shown[index];
        if (g is UiText || g.screenRotation != 0f) return false;
        var r = g.screenRect;
        for (int j = index + 1; j < shown.Count; j++)
            if (OpaqueRect(shown[j], out var cover) && Contains(cover, r)) return true;
        return false;
    }

    private static bool Contains(Rect outer, Rect inner)
        => MathF.Min(outer.xMin, outer.xMax) <= MathF.Min(inner.xMin, inner.xMax) && MathF.Min(outer.yMin, outer.yMax) <= MathF.Min(inner.yMin, inner.yMax)
            && MathF.Max(outer.xMin, outer.xMax) >= MathF.Max(inner.xMin, inner.xMax) && MathF.Max(outer.yMin, outer.yMax) >= MathF.Max(inner.yMin, inner.yMax);

    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < shown.Count; i++)
        {
            var g = shown[i];
            if (HiddenByLater(i)) continue;
            Clip(g);
            Begin(g);
            switch (g)
            {
                case UiImage image: DrawImage(image); break;
                case UiRawImage raw: DrawRawImage(raw); break;
                case UiText text: DrawText(text); break;
            }
        }
        shown.Clear();
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Clip(UiGraphic g)
    {
        if (!g.isClipped)
        {
            if (scissorOn) Raylib.EndScissorMode();
            scissorOn = false;
            return;
        }
        if (scissorOn && scissor == g.clipRect) return;
        var r = g.clipRect;
        scissor = r;
        scissorOn = true;
        int x = (int)MathF.Floor(view.x + r.xMin), top = (int)MathF.Floor(view.y + view.height - r.yMax);
        Raylib.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    private void Begin(UiGraphic g)
    {
        pivot = g.screenPivot;
        float radians = g.screenRotation * MathX.Deg2Rad;
        cos = MathF.Cos(radians);
        sin = MathF.Sin(radians);
    }

    // ---- images ----

    private void DrawImage(UiImage image)
    {
        var rect = image.screenRect;
        var color = image.drawColor;
        var sprite = image.sprite;
        uint texture = sprite != null ? textures.Get(sprite.texture).Id : white;
        var uv = sprite != null ? sprite.uv : new Rect(0, 0, 1, 1);
        float radius = MathF.Min(MathF.Abs(image.rounded * MathF.Min(image.pixelScale.X, image.pixelScale.Y)),
            MathF.Min(MathF.Abs(rect.width), MathF.Abs(rect.height)) * 0.5f);

        if (image.isFilled && image.fillMethod == FillMethod.Radial360)
        {
            Map(rect, uv);
            image.GetRadialFill(out float start, out float sweep);
            RadialFan(rect, start, sweep, radius, texture, color);
            return;
        }
        var shown = image.FilledPart(rect);
        if (radius >= 0.5f)
        {
            Map(rect, uv);
            RoundedSlices(shown, MathF.Min(radius, MathF.Min(MathF.Abs(shown.width), MathF.Abs(shown.height)) * 0.5f), texture, color);
        }
        else if (sprite != null && sprite.hasBorder)
        {
            NineSlice(rect, shown, sprite, image.pixelScale, texture, color);
        }
        else
        {
            Map(rect, uv);
            Quad(shown, texture, color);
        }
    }

    private void DrawRawImage(UiRawImage raw)
    {
        if (raw.texture == null) return;
        Map(raw.screenRect, raw.uvRect);
        Quad(raw.screenRect, textures.Get(raw.texture).Id, raw.drawColor);
    }

    /// <summary>Texture coordinates follow screen positions: <paramref name="positions"/> shows <paramref name="uv"/>.</summary>
    private void Map(Rect positions, Rect uv)
    {
        uvSource = positions;
        uvTarget = uv;
    }

    private Vector2 UvAt(Vector2 p)
    {
        float tx = uvSource.width != 0 ? (p.X - uvSource.x) / uvSource.width : 0;
        float ty = uvSource.height != 0 ? (p.Y - uvSource.y) / uvSource.height : 0;
        // Engine textures keep row 0 at the bottom, as OpenGL does: v needs no flip.
        return new Vector2(uvTarget.x + tx * uvTarget.width, uvTarget.y + ty * uvTarget.height);
    }

    private void Quad(Rect r, uint texture, EngineColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        textured = texture != white;
        Corner(new Vector2(r.xMin, r.yMax));
        Corner(new Vector2(r.xMin, r.yMin));
        Corner(new Vector2(r.xMax, r.yMin));
        Corner(new Vector2(r.xMax, r.yMax));
        Rlgl.End();
        textured = true;
    }

    private void Corner(Vector2 p)
    {
        // The default texture is one white texel: where on it a vertex samples makes no difference.
        if (textured)
        {
            var uv = UvAt(p);
            Rlgl.TexCoord2f(uv.X, uv.Y);
        }
        Point(p);
    }

    /// <summary>A sprite whose border keeps its size: nine pieces, the middle ones stretched, cut to the fill.</summary>
    private void NineSlice(Rect rect, Rect shown, Sprite sprite, Vector2 pixelScale, uint texture, EngineColor color)
    {
        var b = sprite.border; // left, bottom, right, top in texture pixels = canvas units
        float w = MathF.Abs(rect.width), h = MathF.Abs(rect.height);
        float left = b.X * pixelScale.X, right = b.Z * pixelScale.X, bottom = b.Y * pixelScale.Y, top = b.W * pixelScale.Y;
        float kx = left + right > w && left + right > 0 ? w / (left + right) : 1f;
        float ky = bottom + top > h && bottom + top > 0 ? h / (bottom + top) : 1f;
        Span<float> xs = [rect.xMin, rect.xMin + left * kx, rect.xMax - right * kx, rect.xMax];
        Span<float> ys = [rect.yMin, rect.yMin + bottom * ky, rect.yMax - top * ky, rect.yMax];
        var uv = sprite.uv;
        float tw = sprite.texture.width, th = sprite.texture.height;
        Span<float> us = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var piece = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                if (piece.width <= 0 || piece.height <= 0) continue;
                var cut = piece.Intersect(shown);
                if (cut.width <= 0 || cut.height <= 0) continue;
                Map(piece, Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]));
                Quad(cut, texture, color);
            }
        }
    }

    /// <summary>
    /// A rounded rectangle in horizontal slices, each a trapezoid across its whole width between two heights of
    /// the corner arcs. A fan from the centre made the same outline of long thin wedges that all meet in the
    /// middle, and a software rasteriser tests every wedge against every block its bounds reach: drawn as plain
    /// rectangles instead, the HUD's round buttons and pills made a 5.8 ms frame at 540 × 960 0.75 ms shorter, and
    /// as slices a frame there takes the rasteriser 1.4–1.7 ms less work on one thread (about 5 %) than as fans.
    /// </summary>
    private void RoundedSlices(Rect r, float radius, uint texture, EngineColor color)
    {
        float x0 = MathF.Min(r.xMin, r.xMax), x1 = MathF.Max(r.xMin, r.xMax);
        float y0 = MathF.Min(r.yMin, r.yMax), y1 = MathF.Max(r.yMin, r.yMax);
        Rlgl.SetTexture(texture);
        // Each slice a quad, which the batch splits into the same two triangles as before: 4 vertices instead of 6.
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        textured = texture != white;
        // Rows from the bottom edge up the lower corners' arcs, then up the upper ones' to the top edge; the
        // step from the last lower row to the first upper one is the straight middle.
        var below = Row(x0, x1, y0 + radius, radius, -90f);
        for (int i = 1; i <= 2 * ArcSegments + 1; i++)
        {
            var above = i <= ArcSegments ? Row(x0, x1, y0 + radius, radius, -90f + 90f * i / ArcSegments)
                : Row(x0, x1, y1 - radius, radius, 90f * (i - ArcSegments - 1) / ArcSegments);
            Corner(below.left); Corner(below.right); Corner(above.right); Corner(above.left);
            below = above;
        }
        Rlgl.End();
        textured = true;
    }

    /// <summary>The two ends of the row at <paramref name="degrees"/> round the arcs centred at height <paramref name="centreY"/>.</summary>
    private static (Vector2 left, Vector2 right) Row(float x0, float x1, float centreY, float radius, float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        float inset = radius - MathF.Cos(a) * radius, y = centreY + MathF.Sin(a) * radius;
        return (new Vector2(x0 + inset, y), new Vector2(x1 - inset, y));
    }

    /// <summary>
    /// The pie of the rectangle, its corners rounded by <paramref name="radius"/>, from <paramref name="startDegrees"/>
    /// through <paramref name="sweepDegrees"/>: a round countdown stays inside its circle.
    /// </summary>
    private void RadialFan(Rect r, float startDegrees, float sweepDegrees, float radius, uint texture, EngineColor color)
    {
        if (MathF.Abs(sweepDegrees) < 0.01f) return;
        var centre = r.center;
        float hx = MathF.Abs(r.width) * 0.5f, hy = MathF.Abs(r.height) * 0.5f;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweepDegrees) / RadialStepDegrees), 1, fan.Length - 2);
        int n = 0;
        fan[n++] = centre;
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + sweepDegrees * i / steps) * MathX.Deg2Rad;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Out from the centre to the rectangle's edge.
            float t = MathF.Min(MathF.Abs(c) > 1e-6f ? hx / MathF.Abs(c) : float.MaxValue, MathF.Abs(s) > 1e-6f ? hy / MathF.Abs(s) : float.MaxValue);
            t = RoundedRim(c, s, t, hx - radius, hy - radius, radius);
            fan[n++] = centre + new Vector2(c, s) * t;
        }
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        SetColor(color);
        for (int i = 1; i + 1 < n; i++)
        {
            Corner(fan[0]);
            Corner(fan[i]);
            Corner(fan[i + 1]);
        }
        Rlgl.End();
    }

    /// <summary>
    /// How far from the centre the direction (<paramref name="c"/>, <paramref name="s"/>) leaves the rounded
    /// rectangle, given where it leaves the square one (<paramref name="edge"/>): inside a corner that is where it
    /// leaves the corner's arc, centred <paramref name="innerX"/>, <paramref name="innerY"/> out from the centre.
    /// </summary>
    private static float RoundedRim(float c, float s, float edge, float innerX, float innerY, float radius)
    {
        if (radius <= 0f || MathF.Abs(c * edge) <= innerX || MathF.Abs(s * edge) <= innerY) return edge;
        float kx = MathF.CopySign(innerX, c), ky = MathF.CopySign(innerY, s);
        // |t·d − k|² = r², the far root.
        float b = c * kx + s * ky;
        return b + MathF.Sqrt(MathF.Max(0f, b * b - (kx * kx + ky * ky - radius * radius)));
    }

    // ---- text ----

    private void DrawText(UiText text)
    {
        int lines = text.drawLineCount;
        if (lines == 0) return;
        float pixelsPerUnit = text.pixelScale.Y;
        float fontPixels = text.fontSize * pixelsPerUnit;
        if (fontPixels < 1f) return;
        var face = fonts.Pick(fontPixels, text.bold);
        var measure = fonts.Reference(text.bold);
        // Glyph boxes from the face drawn, pen advances from the face measured, so drawing matches the layout.
        float glyphScale = fontPixels / face.pixelSize;
        float advanceScale = fontPixels / measure.pixelSize;
        float lineGap = (text.lineHeight - text.fontSize) * 0.5f * pixelsPerUnit;
        var origin = new Vector2(text.screenRect.xMin, text.screenRect.yMin);
        var scaleX = text.pixelScale.X;
        float texW = face.texture.Width, texH = face.texture.Height;

        Rlgl.SetTexture(face.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // An outline: the letters drawn in its colour at eight offsets round them, then the letters on top.
        float outline = text.outlineWidth * pixelsPerUnit;
        if (outline >= 0.5f)
        {
            var c = text.outlineColor;
            SetColor(c.WithAlpha(c.a * text.drawColor.a));
            for (int k = 0; k < OutlineDirections.Length; k++)
                Glyphs(text, face, measure, OutlineDirections[k] * outline, lines, glyphScale, advanceScale, lineGap, origin, scaleX, texW, texH);
        }
        SetColor(text.drawColor);
        Glyphs(text, face, measure, Vector2.Zero, lines, glyphScale, advanceScale, lineGap, origin, scaleX, texW, texH);
        Rlgl.End();
    }

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private void Glyphs(UiText text, FontFace face, FontFace measure, Vector2 shift, int lines, float glyphScale, float advanceScale,
        float lineGap, Vector2 origin, float scaleX, float texW, float texH)
    {
        float pixelsPerUnit = text.pixelScale.Y;
        var s = text.chars;
        origin += shift;
        for (int l = 0; l < lines; l++)
        {
            var line = text.GetLine(l);
            var topLeft = text.LineTopLeft(l);
            float pen = origin.X + topLeft.X * scaleX;
            float lineTop = origin.Y + topLeft.Y * pixelsPerUnit - lineGap;
            for (int i = line.start; i < line.start + line.length; i++)
            {
                char ch = s[i];
                int g = face.GlyphIndex(ch);
                var atlas = face.AtlasRect(g);
                var offset = face.Offset(g);
                float x0 = pen + offset.X * glyphScale, x1 = x0 + atlas.Width * glyphScale;
                float y1 = lineTop - offset.Y * glyphScale, y0 = y1 - atlas.Height * glyphScale;
                float u0 = atlas.X / texW, u1 = (atlas.X + atlas.Width) / texW;
                float v0 = atlas.Y / texH, v1 = (atlas.Y + atlas.Height) / texH; // atlas rows run top-down
                if (atlas.Width > 0 && ch != ' ')
                {
                    Rlgl.TexCoord2f(u0, v0); Point(new Vector2(x0, y1));
                    Rlgl.TexCoord2f(u0, v1); Point(new Vector2(x0, y0));
                    Rlgl.TexCoord2f(u1, v1); Point(new Vector2(x1, y0));
                    Rlgl.TexCoord2f(u1, v0); Point(new Vector2(x1, y1));
                }
                pen += measure.Advance(measure.GlyphIndex(ch)) * advanceScale;
            }
        }
    }

    // ---- shared ----

    /// <summary>An engine screen point, turned about the graphic's pivot, as a window vertex.</summary>
    private void Point(Vector2 p)
    {
        if (sin != 0f || cos != 1f)
        {
            var d = p - pivot;
            p = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        Rlgl.Vertex2f(view.x + p.X, view.y + view.height - p.Y);
    }

    private static void SetColor(EngineColor c)
    {
        Color32 b = c;
        Rlgl.Color4ub(b.r, b.g, b.b, b.a);
    }
}
