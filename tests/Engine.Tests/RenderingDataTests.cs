/*
 * Checks the data the renderer works from: generated meshes, materials, the engine's sets of live
 * renderers, line points and fog. OpenEdges reduces a mesh to the edges that no second triangle
 * shares, and the closedness theory compares their count and heights with what a shape should
 * leave open; Shape turns the theory's names into meshes. Tests that build scene objects or change
 * the fog create a Runtime first, since those belong to a running engine.
 */
using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class RenderingDataTests
{
    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Cylinder", "Cone", "Capsule", "Plane", "Quad", "Torus", "OpenTube", "OpenCone" };

    /// <summary>
    /// "Torus" is served by the default arm, and so is any unknown name: a shape added to a theory
    /// needs an arm of its own here, or a torus is tested in its place.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "Box" => Mesh.Box(),
        "Sphere" => Mesh.Sphere(),
        "Cylinder" => Mesh.Cylinder(),
        "Cone" => Mesh.Cone(),
        "Capsule" => Mesh.Capsule(),
        "Plane" => Mesh.Plane(),
        "Quad" => Mesh.Quad(),
        "OpenTube" => TetherGlide.Engine.Shapes.Cylinder(0.5f, 2f, 7, capped: false),
        "OpenCone" => TetherGlide.Engine.Shapes.Cone(0.5f, 1f, 7, capped: false),
        _ => Mesh.Torus(0.5f, 0.1f),
    };

    /// <summary>Edges used by one triangle only, matched by position (seams and caps have vertices of their own).</summary>
    public static List<(Vector3, Vector3)> OpenEdges(Mesh mesh)
    {
        // Positions are compared in steps of 1/10000 unit, so 0.5 and 0.50001 both become 5000 and
        // rounding noise between two copies of a corner does not split an edge.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var uses = new Dictionary<((int, int, int), (int, int, int)), (int count, Vector3 a, Vector3 b)>();
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = mesh.vertices[t[i + k]];
                var b = mesh.vertices[t[i + (k + 1) % 3]];
                var (ka, kb) = (Key(a), Key(b));
                // Two triangles sharing an edge usually walk it in opposite directions; putting
                // the smaller end first gives both the same key.
                var key = ka.CompareTo(kb) < 0 ? (ka, kb) : (kb, ka);
                // The ends kept are those of the latest use, which for an edge counted once are
                // its own.
                uses[key] = uses.TryGetValue(key, out var u) ? (u.count + 1, a, b) : (1, a, b);
            }
        return uses.Values.Where(u => u.count == 1).Select(u => (u.a, u.b)).ToList();
    }

    /// <summary>
    /// Both open shapes have 7 sides. The tube, 2 high, leaves two rims of 7 edges, 14 in total, at
    /// -1 and 1; the cone, 1 high, leaves its base rim of 7 at -0.5.
    /// </summary>
    [Theory]
    [InlineData("Box", 0, new float[0])]
    [InlineData("Sphere", 0, new float[0])]
    [InlineData("Cylinder", 0, new float[0])]
    [InlineData("Cone", 0, new float[0])]
    [InlineData("Capsule", 0, new float[0])]
    [InlineData("Torus", 0, new float[0])]
    // Open shapes: a rim of one edge per side at each open end, and nothing else open.
    [InlineData("OpenTube", 14, new[] { -1f, 1f })]
    [InlineData("OpenCone", 7, new[] { -0.5f })]
    public void GeneratedShapes_AreClosedButAtTheirOpenEnds(string name, int openEdges, float[] endHeights)
    {
        var open = OpenEdges(Shape(name));
        Assert.Equal(openEdges, open.Count);
        foreach (var (a, b) in open)
        {
            // Equal heights at both ends mean the edge runs along a rim and not up a side, where a
            // gap between two faces would show.
            Assert.Equal(a.Y, b.Y, 4);
            Assert.Contains(endHeights, y => MathF.Abs(y - a.Y) < 1e-4f);
        }
    }

    [Fact]
    public void ShapeSizes_MatchTheirDescriptions()
    {
        _ = new Runtime();
        Assert.Equal(Vector3.One, Mesh.Box().bounds.size);
        Assert.Equal(new Vector3(1, 2, 1), Mesh.Cylinder().bounds.size);
        Assert.Equal(new Vector3(1, 2, 1), Mesh.Capsule().bounds.size);
        Assert.Equal(new Vector3(10, 0, 10), Mesh.Plane().bounds.size);
        var ring = Mesh.Torus(2f, 0.25f).bounds.size;
        // The ring lies in the XY plane: across it measures 2 * (2 + 0.25) = 4.5, and its
        // thickness along Z is 2 * 0.25 = 0.5.
        Assert.Equal(4.5f, ring.X, 3);
        Assert.Equal(0.5f, ring.Z, 3);
        // Asking again with the same arguments must give the same instance, so a caller that wants
        // to edit a mesh has to copy it first.
        Assert.Same(Mesh.Box(), Mesh.Box());
        Assert.Same(Mesh.Torus(2f, 0.25f), Mesh.Torus(2f, 0.25f));
    }

    [Fact]
    public void EditingAMesh_RaisesItsVersion()
    {
        // A copy, because Box() hands out one shared mesh and an edit would reach its other users.
        var mesh = Mesh.Box().Copy();
        int before = mesh.version;
        mesh.vertices[0] = new Vector3(5, 5, 5);
        // Writing into the array bypasses the mesh, so the change has to be announced; assigning a
        // whole array, as below, raises the version by itself.
        mesh.MarkChanged();
        Assert.True(mesh.version > before);
        int again = mesh.version;
        mesh.triangles = [0, 1, 2];
        Assert.True(mesh.version > again);
        Assert.NotSame(Mesh.Box().vertices, mesh.vertices);
    }

    [Fact]
    public void RendererMaterial_IsItsOwnCopy_WhileTheSharedOneStaysPutForOthers()
    {
        new Runtime();
        var shared = new Material(Color.red, "Red");
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material makes the renderer's own copy and puts it in place of the shared one,
        // which is why sharedMaterial returns the copy afterwards.
        var own = a.material;
        own.color = own.color.WithAlpha(0.25f);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(1f, shared.color.a);
        Assert.Same(shared, b.sharedMaterial);
        Assert.True(own.isTransparent);
        Assert.False(shared.isTransparent);

        // Assigning a shared material drops the private copy, so the next read of material makes a
        // new one.
        a.sharedMaterial = shared;
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void Renderers_JoinTheEngineWhileLive_AndLeaveWhenDisabledOrDestroyed()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Thing");
        var renderer = obj.AddComponent<MeshRenderer>();
        var line = obj.AddComponent<LineRenderer>();
        Assert.Equal(1, engine.Set<MeshRenderer>().Count);
        // Disabling takes the renderer out of the set at once, with no frame in between; for
        // Destroy the test runs a frame before it counts.
        renderer.enabled = false;
        Assert.Equal(0, engine.Set<MeshRenderer>().Count);
        renderer.enabled = true;
        SceneObject.Destroy(obj);
        engine.Frame(1 / 60f);
        Assert.Equal(0, engine.Set<MeshRenderer>().Count);
        Assert.Equal(0, engine.Set<LineRenderer>().Count);
        Assert.False(line.IsAlive);
    }

    [Fact]
    public void LinePositions_GrowAndShrinkKeepingTheFirstPoints()
    {
        new Runtime();
        var line = new SceneObject("Rope").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));
        line.positionCount = 5;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        // Points gained by growing start at zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.positionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.One));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(10, 0, 0);
        // In local space the object's position is added: (1, 2, 3) + (10, 0, 0).
        Assert.Equal(new Vector3(11, 2, 3), line.GetWorldPosition(0));
    }

    /// <summary>
    /// Visibility falls in a straight line from 1 at 60 to 0 at 260, so 160 gives (260 - 160) / 200
    /// = 0.5. Outside that range it is held at 1 or 0, and with fog off distance does not count.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 1f)]
    [InlineData(true, 60f, 1f)]
    [InlineData(true, 160f, 0.5f)]
    [InlineData(true, 260f, 0f)]
    [InlineData(true, 900f, 0f)]
    [InlineData(false, 900f, 1f)]
    public void LinearFog_FadesBetweenStartAndEnd(bool on, float distance, float visible)
    {
        _ = new Runtime();
        RenderSettings.fog = on;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 260f;
        Assert.Equal(visible, RenderSettings.FogVisibility(distance), 4);
    }
}
