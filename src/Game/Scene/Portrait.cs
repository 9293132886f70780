using System.Collections.Concurrent;
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene;

/// <summary>
/// Draws meshes into a sprite, seen from the front and a little turned, flat shaded like the world: the renderer
/// draws no 3D into a page, so a panel shows a character or a part through its picture. Drawn at twice the
/// size and averaged down for smooth edges; made once per id and process (a texture holds no scene state).
/// </summary>
internal static class Portrait
{
    private const int Size = 256;
    private const int Over = 2;
    private const float Turn = 25f * MathX.Deg2Rad;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));
    private static readonly ConcurrentDictionary<string, Sprite> made = new();

    public static Sprite Of(string id, params Mesh[] meshes) => made.GetOrAdd(id, _ => Draw(id, meshes));

    private static Sprite Draw(string id, Mesh[] meshes)
    {
        // Seen by a viewer on +z looking back: the model's right (+x) is the picture's left.
        var turn = Matrix4x4.CreateRotationY(Turn);
        var points = new List<Vector3[]>();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var mesh in meshes)
        {
            var p = new Vector3[mesh.vertexCount];
            for (int i = 0; i < p.Length; i++)
            {
                var v = Vector3.Transform(mesh.vertices[i], turn);
                p[i] = new Vector3(-v.X, v.Y, v.Z);
                min = Vector2.Min(min, new Vector2(p[i].X, p[i].Y));
                max = Vector2.Max(max, new Vector2(p[i].X, p[i].Y));
            }
            points.Add(p);
        }
        int big = Size * Over;
        float scale = big * 0.9f / MathF.Max(max.X - min.X, max.Y - min.Y);
        var centre = (min + max) * 0.5f;
        var colour = new Color[big * big];
        var depth = new float[big * big];
        Array.Fill(depth, float.MinValue);
        for (int m = 0; m < meshes.Length; m++)
        {
            var p = points[m];
            var tris = meshes[m].triangles;
            var colours = meshes[m].colors;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                // Only faces towards the viewer are seen; the depth test sorts those.
                if (n.Z < 0) n = -n;
                float shade = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(n, Light));
                var tint = colours != null && a < colours.Length ? colours[a] : Color.white;
                var lit = new Color(tint.r * shade, tint.g * shade, tint.b * shade, 1f);
                Fill(ToPixels(p[a]), ToPixels(p[b]), ToPixels(p[c]), lit, colour, depth, big);
            }
        }

        var texture = new Texture2D(Size, Size, "Portrait_" + id);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float r = 0, g = 0, bl = 0, alpha = 0;
            for (int s = 0; s < Over * Over; s++)
            {
                int i = (y * Over + s / Over) * big + x * Over + s % Over;
                if (depth[i] == float.MinValue) continue;
                r += colour[i].r;
                g += colour[i].g;
                bl += colour[i].b;
                alpha += 1;
            }
            // Colour averaged over the covered samples, coverage as opacity.
            var px = alpha == 0 ? new Color(0, 0, 0, 0) : new Color(r / alpha, g / alpha, bl / alpha, alpha / (Over * Over));
            texture.SetPixel(x, y, px);
        }
        return new Sprite(texture, name: "Portrait_" + id);

        Vector3 ToPixels(Vector3 v) => new((v.X - centre.X) * scale + big * 0.5f, (v.Y - centre.Y) * scale + big * 0.5f, v.Z);
    }

    /// <summary>Fills a triangle, keeping at each pixel the point nearest the viewer (the largest z).</summary>
    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Color lit, Color[] colour, float[] depth, int size)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float wa = Edge(b, c, px, py) / area, wb = Edge(c, a, px, py) / area, wc = Edge(a, b, px, py) / area;
            if (wa < 0 || wb < 0 || wc < 0) continue;
            float z = wa * a.Z + wb * b.Z + wc * c.Z;
            int i = y * size + x;
            if (z <= depth[i]) continue;
            depth[i] = z;
            colour[i] = lit;
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
