/*
 * Checks StaticBatch.Combine, which replaces the renderers of a root's parts with merged ones that
 * must draw the same picture. Each test builds a small tree under a root, passes the part
 * renderers to Combine, and finds the result among the renderers still enabled below the root,
 * since Combine disables those it was given. One test follows the geometry corner by corner. The
 * others settle which materials may share a mesh, and when a material's colour moves into the
 * vertex colours.
 */
using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class StaticBatchTests
{
    /// <summary>
    /// Position and scale go to the holder, the angles to the part inside it. The mirrored case has
    /// a negative determinant, which turns every triangle's winding round, so the merge has to
    /// reverse the corner order there.
    /// </summary>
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
        // With the root off the origin and turned, a merge that stored world positions instead of
        // positions relative to the root would miss every corner.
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
        // The source renderer is now disabled, so the only enabled one must be the merged one.
        var merged = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), x => x.enabled);
        // A lone part keeps its very own material object; nothing needs to be baked into the
        // vertices.
        Assert.Same(r.sharedMaterial, merged.sharedMaterial);
        var mesh = merged.mesh!;
        var source = Mesh.Box();
        Assert.Equal(source.triangles.Length, mesh.triangles.Length);
        // With a single part, vertex i of the merged mesh must be vertex i of the box, so the two
        // can be compared by index.
        for (int i = 0; i < source.vertexCount; i++)
        {
            var expected = part.transform.TransformPoint(source.vertices[i]);
            Assert.True(Vector3.Distance(expected, merged.transform.TransformPoint(mesh.vertices[i])) < 1e-3f, $"vertex {i}");
            // Scaling changes a normal's length, so it has to be brought back to 1 after the
            // transform.
            Assert.True(MathF.Abs(mesh.normals[i].Length() - 1f) < 1e-4f);
        }
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            // The cross product of two edges points to the side the winding faces, so reversed
            // corners give a dot product near -1. The 0.999 limit also fails a normal that leans
            // more than about 2.5 degrees. Both vectors are in the merged mesh's own space.
            var face = Vector3.Cross(mesh.vertices[mesh.triangles[t + 1]] - a, mesh.vertices[mesh.triangles[t + 2]] - a);
            // A box's faces are flat: each corner's normal is the face's own, pointing out of it.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.normals[mesh.triangles[t]]) > 0.999f, $"triangle {t / 3}");
        }
    }

    private static MeshRenderer Part(SceneObject root, float x, Mesh mesh, Material material)
    {
        var part = new SceneObject("Part", root);
        part.transform.localPosition = new Vector3(x, 0, 0);
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Called after Combine, this leaves just the merged renderers. The tests index into the list,
    /// so its order matters: merged meshes come in the order in which their first parts were
    /// passed.
    /// </summary>
    private static List<MeshRenderer> Drawn(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList();

    /// <summary>
    /// Plain parts of several colours (one with colours of its own per vertex) become one white mesh whose
    /// vertices carry each part's colour; a textured and a blended part keep meshes and materials of their own;
    /// a second copy draws the very same meshes and materials.
    /// </summary>
    [Fact]
    public void PlainPartsShareOneMesh_WithTheirColoursBaked_AndCopiesShareIt()
    {
        _ = new Runtime();
        var red = new Material(new Color(1f, 0.2f, 0.1f), "Red");
        var blue = new Material(new Color(0.1f, 0.3f, 0.9f), "Blue");
        var street = new Material(Color.white, "Street") { mainTexture = new Texture2D(4, 4, "Street") };
        var glass = new Material(new Color(0.5f, 0.8f, 1f, 0.5f), "Glass");
        var painted = Shapes.Box();
        var shades = new Color[painted.vertexCount];
        // Red climbs from 0 to just under 1, giving each vertex its own shade, so vertices that
        // changed places would show.
        for (int i = 0; i < shades.Length; i++) shades[i] = new Color(i / (float)shades.Length, 0.5f, 1f);
        painted.colors = shades;
        // Both copies go through this one instance, and the sharing checked at the end is between
        // calls on it.
        var batch = new StaticBatch("Test");
        SceneObject Copy(out List<MeshRenderer> parts)
        {
            var root = new SceneObject("Block");
            parts = [Part(root, 0f, Mesh.Box(), red), Part(root, 2f, Mesh.Box(), street), Part(root, 4f, painted, blue),
                Part(root, 6f, Mesh.Box(), glass), Part(root, 8f, Mesh.Box(), red)];
            batch.Combine(root, parts);
            return root;
        }

        var first = Copy(out var firstParts);
        var second = Copy(out _);

        Assert.All(firstParts, p => Assert.False(p.enabled));
        var drawn = Drawn(first);
        // Five parts give three meshes: red, painted blue and red together, then the street, then
        // the glass.
        Assert.Equal(3, drawn.Count);
        var plain = drawn[0];
        Assert.Equal(Color.white, plain.sharedMaterial!.color);
        // The shared mesh needs a white material of its own. With red or blue, the colour already
        // in the vertices would be multiplied in a second time.
        Assert.DoesNotContain(plain.sharedMaterial, new[] { red, blue });
        Assert.Same(street, drawn[1].sharedMaterial);
        Assert.Same(glass, drawn[2].sharedMaterial);
        int box = Mesh.Box().vertexCount;
        var colours = plain.mesh!.colors!;
        // Parts are laid end to end, so each takes one run of "box" vertices: 0, box and 2 * box
        // are the starts used below.
        Assert.Equal(3 * box, colours.Length);
        // In the parts' order: red, the painted blue box, red again.
        for (int i = 0; i < box; i++)
        {
            AssertColour(red.color, colours[i]);
            var s = shades[i];
            // A part's own vertex colours are multiplied by its material's colour, channel by
            // channel. A shade of (0.5, 0.5, 1) under blue (0.1, 0.3, 0.9) becomes (0.05, 0.15,
            // 0.9).
            AssertColour(new Color(s.r * 0.1f, s.g * 0.3f, s.b * 0.9f), colours[box + i]);
            AssertColour(red.color, colours[2 * box + i]);
        }
        // Street and glass keep their colour in the material, so their vertices must stay white or
        // the glass would be tinted twice.
        Assert.All(drawn.Skip(1), r => Assert.All(r.mesh!.colors!, c => AssertColour(Color.white, c)));
        var again = Drawn(second);
        Assert.Equal(drawn.Select(r => r.mesh), again.Select(r => r.mesh));
        Assert.Equal(drawn.Select(r => r.sharedMaterial), again.Select(r => r.sharedMaterial));
    }

    /// <summary>
    /// Adds the differences of all four channels, alpha included, and holds the sum to one limit.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
        => Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b)
            + MathF.Abs(expected.a - actual.a) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// Static, so that "same texture" in the pairs below means the same object and "other texture"
    /// a different one.
    /// </summary>
    private static readonly Texture2D Bricks = new(4, 4, "Bricks"), Tiles = new(4, 4, "Tiles");

    /// <summary>Pairs of materials for two parts, and whether their parts may share a mesh.</summary>
    public static TheoryData<string, Material, Material, bool> Pairs => new()
    {
        { "plain, other colour", new(Color.white), new(Color.gray), true },
        { "same texture, other colour", new(Color.white) { mainTexture = Bricks }, new(Color.gray) { mainTexture = Bricks }, true },
        { "same glow, other colour", new(Color.white) { emissionColor = Color.red }, new(Color.gray) { emissionColor = Color.red }, true },
        { "same tint mask, other colour", new(Color.white) { mainTexture = Bricks, tintMask = true }, new(Color.gray) { mainTexture = Bricks, tintMask = true }, true },
        { "textured", new(Color.white), new(Color.white) { mainTexture = Bricks }, false },
        { "tint mask and plain texture", new(Color.white) { mainTexture = Bricks, tintMask = true }, new(Color.white) { mainTexture = Bricks }, false },
        { "other texture", new(Color.white) { mainTexture = Bricks }, new(Color.white) { mainTexture = Tiles }, false },
        { "texture tiled otherwise", new(Color.white) { mainTexture = Bricks }, new(Color.white) { mainTexture = Bricks, mainTextureScale = new Vector2(2, 1) }, false },
        { "glowing", new(Color.white), new(Color.white) { emissionColor = Color.red }, false },
        { "unlit", new(Color.white), new(Color.white) { unlit = true }, false },
        { "see-through", new(Color.white), new(Color.white.WithAlpha(0.5f)), false },
        { "both see-through alike", new(Color.white.WithAlpha(0.5f)), new(Color.gray.WithAlpha(0.5f)), false },
        { "blended queue", new(Color.white), new(Color.white) { renderQueue = Material.TransparentQueue }, false },
    };

    /// <summary>
    /// Only the colour may differ between parts that share, because it can move into the vertices.
    /// Texture, tiling, tint mask, glow, lighting and queue apply to a whole material, so any
    /// difference there splits the parts. See-through parts stay apart even when alike: blending
    /// depends on drawing order, which a single mesh would fix.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void PartsShareAMesh_OnlyWhenTheyWouldDrawAlike(string pair, Material a, Material b, bool shared)
    {
        _ = new Runtime();
        var root = new SceneObject("Block " + pair);
        new StaticBatch("Test").Combine(root, [Part(root, 0f, Mesh.Box(), a), Part(root, 2f, Mesh.Box(), b)]);

        var drawn = Drawn(root);
        if (shared)
        {
            var one = Assert.Single(drawn);
            Assert.Equal(2 * Mesh.Box().vertexCount, one.mesh!.vertexCount);
            // The first vertex belongs to a and the last to b, which shows both the order of the
            // parts and that each took its own colour.
            AssertColour(a.color, one.mesh.colors![0]);
            AssertColour(b.color, one.mesh.colors![^1]);
        }
        else
        {
            // Unshared parts keep their original materials, in the order given. Even a gray part
            // has white vertices, as its gray is still in the material.
            Assert.Equal([a, b], drawn.Select(r => r.sharedMaterial));
            Assert.All(drawn, r => Assert.All(r.mesh!.colors!, c => AssertColour(Color.white, c)));
        }
    }
}
