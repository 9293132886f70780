using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Scene;

namespace TetherGlide.Game.Tests;

/// <summary>The figure's parts and the props are baked from shapes, some left open where another part hides the opening.</summary>
public class BakedMeshTests
{
    [Fact]
    public void EveryOpenEndOfABakedPart_IsSunkInAnotherPart()
    {
        using var host = new GameplayHost();
        // Every part the shop offers, every baked mesh of the scene (the boss is there, inactive) and a missile.
        var meshes = Hero.HeadMeshes.Concat(Hero.BodyMeshes).Concat(Hero.LegMeshes).ToList();
        var missile = Boss.Missile.Instantiate();
        foreach (var root in host.engine.Roots.Append(missile))
            meshes.AddRange(root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.mesh).OfType<Mesh>().Where(m => m.colors != null));

        int openEnds = 0;
        foreach (var mesh in meshes.Distinct())
        {
            var parts = Parts(mesh);
            var closed = parts.Where(p => p.openEdges.Count == 0).ToList();
            foreach (var part in parts.Where(p => p.openEdges.Count > 0))
                foreach (var (a, b) in part.openEdges)
                {
                    // A hair inside the part from the rim, off its surface: any hiding part must hold that point.
                    var rim = (a + b) * 0.5f;
                    var point = rim + (part.centre - rim) * 0.02f;
                    Assert.True(closed.Any(c => c.Holds(point)), $"{mesh.name}: the open end at {rim} shows");
                    openEnds++;
                }
        }
        // Legs, spikes and the missile's nose are baked open.
        Assert.True(openEnds >= 2 * 8 + 10 * 8, $"only {openEnds} open rim edges checked");
    }

    private sealed class Part(List<(Vector3, Vector3, Vector3)> triangles, List<(Vector3, Vector3)> openEdges, Vector3 centre)
    {
        public readonly List<(Vector3, Vector3)> openEdges = openEdges;
        public readonly Vector3 centre = centre;

        /// <summary>Inside a closed surface, the triangles' solid angles add up to a whole sphere (either winding).</summary>
        public bool Holds(Vector3 p)
        {
            float total = 0f;
            foreach (var (a0, b0, c0) in triangles)
            {
                Vector3 a = a0 - p, b = b0 - p, c = c0 - p;
                float la = a.Length(), lb = b.Length(), lc = c.Length();
                float num = Vector3.Dot(a, Vector3.Cross(b, c));
                float den = la * lb * lc + Vector3.Dot(a, b) * lc + Vector3.Dot(a, c) * lb + Vector3.Dot(b, c) * la;
                total += 2f * MathF.Atan2(num, den);
            }
            return MathF.Abs(total) > 2f * MathF.PI;
        }
    }

    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    /// <summary>
    /// The mesh split into the shapes it was baked from: triangles that meet at a vertex position belong together
    /// (a cylinder's caps have vertices of their own, in the places of its side's); a part's open edges are those
    /// that only one of its triangles uses.
    /// </summary>
    private static List<Part> Parts(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var ids = new Dictionary<(int, int, int), int>();
        var parent = new List<int>();
        int Id(Vector3 p)
        {
            if (!ids.TryGetValue(Key(p), out int id)) { ids[Key(p)] = id = parent.Count; parent.Add(id); }
            return id;
        }
        int Find(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = Find(Id(v[t[i]])), b = Find(Id(v[t[i + 1]])), c = Find(Id(v[t[i + 2]]));
            parent[b] = a;
            parent[Find(c)] = a;
        }
        var groups = new Dictionary<int, List<(Vector3, Vector3, Vector3)>>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int root = Find(Id(v[t[i]]));
            if (!groups.TryGetValue(root, out var list)) groups[root] = list = new();
            list.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
        }
        return groups.Values.Select(triangles =>
        {
            var uses = new Dictionary<((int, int, int), (int, int, int)), (int count, Vector3 a, Vector3 b)>();
            var centre = Vector3.Zero;
            foreach (var (a, b, c) in triangles)
            {
                centre += (a + b + c) / 3f;
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                {
                    var (kp, kq) = (Key(p), Key(q));
                    var key = kp.CompareTo(kq) < 0 ? (kp, kq) : (kq, kp);
                    uses[key] = uses.TryGetValue(key, out var u) ? (u.count + 1, p, q) : (1, p, q);
                }
            }
            var open = uses.Values.Where(u => u.count == 1).Select(u => (u.a, u.b)).ToList();
            return new Part(triangles, open, centre / triangles.Count);
        }).ToList();
    }
}
