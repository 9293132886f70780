using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class RenderingDataTests
{
    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Cylinder", "Cone", "Capsule", "Plane", "Quad", "Torus" };

    private static Mesh Shape(string name) => name switch
    {
        "Box" => Mesh.Box(),
        "Sphere" => Mesh.Sphere(),
        "Cylinder" => Mesh.Cylinder(),
        "Cone" => Mesh.Cone(),
        "Capsule" => Mesh.Capsule(),
        "Plane" => Mesh.Plane(),
        "Quad" => Mesh.Quad(),
        _ => Mesh.Torus(0.5f, 0.1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void GeneratedShapes_AreWholeAndWoundToFaceOutwards(string name)
    {
        var mesh = Shape(name);
        Assert.True(mesh.triangles.Length > 0 && mesh.triangles.Length % 3 == 0);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.vertices[t[i]];
            var b = mesh.vertices[t[i + 1]];
            var c = mesh.vertices[t[i + 2]];
            // Clockwise from outside in a left-handed world: the plain cross product points outwards.
            var face = Vector3.Cross(b - a, c - a);
            var outward = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void ShapeSizes_MatchTheirDescriptions()
    {
        Assert.Equal(Vector3.One, Mesh.Box().bounds.size);
        Assert.Equal(new Vector3(1, 2, 1), Mesh.Cylinder().bounds.size);
        Assert.Equal(new Vector3(1, 2, 1), Mesh.Capsule().bounds.size);
        Assert.Equal(new Vector3(10, 0, 10), Mesh.Plane().bounds.size);
        var ring = Mesh.Torus(2f, 0.25f).bounds.size;
        Assert.Equal(4.5f, ring.X, 3);
        Assert.Equal(0.5f, ring.Z, 3);
        Assert.Same(Mesh.Box(), Mesh.Box());
        Assert.Same(Mesh.Torus(2f, 0.25f), Mesh.Torus(2f, 0.25f));
    }

    [Fact]
    public void EditingAMesh_RaisesItsVersion()
    {
        var mesh = Mesh.Box().Copy();
        int before = mesh.version;
        mesh.vertices[0] = new Vector3(5, 5, 5);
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

        var own = a.material;
        own.color = own.color.WithAlpha(0.25f);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(1f, shared.color.a);
        Assert.Same(shared, b.sharedMaterial);
        Assert.True(own.isTransparent);
        Assert.False(shared.isTransparent);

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
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.positionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.One));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 2, 3), line.GetWorldPosition(0));
    }

    [Theory]
    [InlineData(true, 10f, 1f)]
    [InlineData(true, 60f, 1f)]
    [InlineData(true, 160f, 0.5f)]
    [InlineData(true, 260f, 0f)]
    [InlineData(true, 900f, 0f)]
    [InlineData(false, 900f, 1f)]
    public void LinearFog_FadesBetweenStartAndEnd(bool on, float distance, float visible)
    {
        RenderSettings.Reset();
        RenderSettings.fog = on;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 260f;
        Assert.Equal(visible, RenderSettings.FogVisibility(distance), 4);
        RenderSettings.Reset();
    }
}
