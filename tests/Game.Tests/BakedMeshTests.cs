using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Scene;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The figure's parts and the props are baked from shapes; the bake leaves out what other parts hide (tubes and
/// spikes left open where they are sunk, triangles inside other parts). Nothing left out may open a hole.
/// </summary>
public class BakedMeshTests
{
    [Fact]
    public void EveryOpeningOfABakedMesh_IsClosedOffByItsOtherParts()
    {
        using var host = new GameplayHost();
        // Every part the shop offers, every baked mesh of the scene (the boss is there, inactive) and a missile.
        var meshes = Hero.HeadMeshes.Concat(Hero.BodyMeshes).Concat(Hero.LegMeshes).ToList();
        var missile = Boss.Missile.Instantiate();
        foreach (var root in host.engine.Roots.Append(missile))
            meshes.AddRange(root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.mesh).OfType<Mesh>().Where(m => m.colors != null));

        int openings = 0;
        foreach (var mesh in meshes.Distinct())
            foreach (var (a, b, c) in OpenEdges(mesh))
            {
                // A point a hair behind the open edge, under the surface of its triangle: if the mesh has a hole
                // there, some line of sight from it gets out without meeting a triangle.
                var face = Vector3.Cross(b - a, c - a);
                var edge = (a + b) * 0.5f;
                float size = (b - a).Length();
                var point = edge + (c - edge) * 0.05f - Vector3.Normalize(face) * size * 0.05f;
                var escape = Directions.FirstOrDefault(d => !Hits(mesh, point, d));
                Assert.True(escape == default, $"{mesh.name}: the opening at {edge} can be seen from {escape}");
                openings++;
            }
        // Legs, spikes and the missile's nose are baked open, and the heads lose what their hair and caps cover.
        Assert.True(openings > 200, $"only {openings} open edges checked");
    }

    /// <summary>Lines of sight: the 26 directions to the faces, edges and corners of a cube.</summary>
    private static readonly Vector3[] Directions =
        (from x in new[] { -1, 0, 1 } from y in new[] { -1, 0, 1 } from z in new[] { -1, 0, 1 }
         where x != 0 || y != 0 || z != 0
         select Vector3.Normalize(new Vector3(x, y, z) + new Vector3(0.013f, 0.007f, 0.011f))).ToArray();

    private static bool Hits(Mesh mesh, Vector3 origin, Vector3 direction)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Moller-Trumbore, either side of the triangle.
            Vector3 a = v[t[i]], e1 = v[t[i + 1]] - a, e2 = v[t[i + 2]] - a;
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(direction, q) / det;
            if (w < 0f || u + w > 1f) continue;
            if (Vector3.Dot(e2, q) / det > 1e-6f) return true;
        }
        return false;
    }

    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    /// <summary>
    /// Edges that only one triangle uses, matched by position (seams and caps have vertices of their own), each with
    /// its triangle's third corner; in the engine's winding, so the face's plain cross product points outwards.
    /// </summary>
    private static List<(Vector3 a, Vector3 b, Vector3 c)> OpenEdges(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var uses = new Dictionary<((int, int, int), (int, int, int)), (int count, Vector3 a, Vector3 b, Vector3 c)>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                Vector3 a = v[t[i + k]], b = v[t[i + (k + 1) % 3]], c = v[t[i + (k + 2) % 3]];
                var (ka, kb) = (Key(a), Key(b));
                var key = ka.CompareTo(kb) < 0 ? (ka, kb) : (kb, ka);
                uses[key] = uses.TryGetValue(key, out var u) ? (u.count + 1, a, b, c) : (1, a, b, c);
            }
        return uses.Values.Where(u => u.count == 1).Select(u => (u.a, u.b, u.c)).ToList();
    }
}
