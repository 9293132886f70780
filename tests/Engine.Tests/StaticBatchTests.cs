using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class StaticBatchTests
{
    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        { "moved", new Vector3(3, -2, 7), Vector3.Zero, Vector3.One },
        { "turned", new Vector3(0, 1, 0), new Vector3(20, 35, -10), Vector3.One },
        { "stretched", new Vector3(-4, 0, 2), new Vector3(0, 30, 0), new Vector3(2, 0.5f, 3) },
        { "mirrored", new Vector3(1, 1, 1), new Vector3(0, 0, 15), new Vector3(-1, 1, 1) },
    };

    /// <summary>
    /// A part under a root that is itself moved and turned: the merged mesh, drawn at the root, must put every
    /// corner where the part drew it, with normals square to the faces and faces still wound to face outwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void MergedMesh_DrawsEachPartWhereItWas(string placement, Vector3 position, Vector3 euler, Vector3 scale)
    {
        _ = new Runtime();
        var root = new SceneObject("Block " + placement);
        root.transform.position = new Vector3(10, 0, -5);
        root.transform.eulerAngles = new Vector3(0, 90, 0);
        var holder = new SceneObject("Holder", root);
        holder.transform.localPosition = position;
        // Stretching the holder of a turned part shears it: normals must then go through the inverse transpose.
        holder.transform.localScale = scale;
        var part = new SceneObject("Part", holder);
        part.transform.localEulerAngles = euler;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box();
        r.sharedMaterial = new Material(Color.white, "Wall");

        new StaticBatch("Test").Combine(root, [r]);

        Assert.False(r.enabled);
        var merged = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), x => x.enabled);
        Assert.Same(r.sharedMaterial, merged.sharedMaterial);
        var mesh = merged.mesh!;
        var source = Mesh.Box();
        Assert.Equal(source.triangles.Length, mesh.triangles.Length);
        for (int i = 0; i < source.vertexCount; i++)
        {
            var expected = part.transform.TransformPoint(source.vertices[i]);
            Assert.True(Vector3.Distance(expected, merged.transform.TransformPoint(mesh.vertices[i])) < 1e-3f, $"vertex {i}");
            Assert.True(MathF.Abs(mesh.normals[i].Length() - 1f) < 1e-4f);
        }
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var face = Vector3.Cross(mesh.vertices[mesh.triangles[t + 1]] - a, mesh.vertices[mesh.triangles[t + 2]] - a);
            // A box's faces are flat: each corner's normal is the face's own, pointing out of it.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.normals[mesh.triangles[t]]) > 0.999f, $"triangle {t / 3}");
        }
    }

    [Fact]
    public void PartsMerge_PerMaterial_AndCopiesShareTheMergedMeshes()
    {
        _ = new Runtime();
        var wall = new Material(Color.white, "Wall");
        var roof = new Material(Color.white, "Roof");
        var batch = new StaticBatch("Test");
        SceneObject Copy(out List<MeshRenderer> parts)
        {
            var root = new SceneObject("Block");
            parts = [];
            foreach (var (x, material) in new[] { (0f, wall), (5f, roof), (10f, wall) })
            {
                var part = new SceneObject("Part", root);
                part.transform.localPosition = new Vector3(x, 0, 0);
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = Mesh.Box();
                r.sharedMaterial = material;
                parts.Add(r);
            }
            batch.Combine(root, parts);
            return root;
        }

        var first = Copy(out var firstParts);
        var second = Copy(out _);

        var drawn = first.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList();
        Assert.Equal([wall, roof], drawn.Select(r => r.sharedMaterial));
        Assert.Equal(2 * Mesh.Box().vertexCount, drawn[0].mesh!.vertexCount);
        Assert.All(firstParts, p => Assert.False(p.enabled));
        Assert.Equal(drawn.Select(r => r.mesh), second.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).Select(r => r.mesh));
    }
}
