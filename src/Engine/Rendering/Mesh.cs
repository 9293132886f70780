using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates, optional vertex colours and indices, in the
/// object's own space. Front faces wind clockwise seen from outside (the left-handed convention).
/// Every change raises <see cref="version"/> so the renderer uploads the mesh again; after editing the
/// arrays in place, call <see cref="MarkChanged"/>.
/// The shape generators return shared cached instances: edit a copy (<see cref="Copy"/>), not those.
/// </summary>
public sealed class Mesh
{
    private Vector3[] verticesValue = [];
    private Vector3[] normalsValue = [];
    private Vector2[] uvValue = [];
    private Color[]? colorsValue;
    private int[] trianglesValue = [];

    public string name;
    public Bounds bounds { get; private set; }
    public int version { get; private set; }

    public Mesh(string name = "Mesh") => this.name = name;

    public int vertexCount => verticesValue.Length;

    public Vector3[] vertices
    {
        get => verticesValue;
        set { verticesValue = value ?? []; RecalculateBounds(); MarkChanged(); }
    }

    public Vector3[] normals
    {
        get => normalsValue;
        set { normalsValue = value ?? []; MarkChanged(); }
    }

    public Vector2[] uv
    {
        get => uvValue;
        set { uvValue = value ?? []; MarkChanged(); }
    }

    /// <summary>Per-vertex colours multiplied into the material colour; null for none.</summary>
    public Color[]? colors
    {
        get => colorsValue;
        set { colorsValue = value; MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => trianglesValue;
        set { trianglesValue = value ?? []; MarkChanged(); }
    }

    public void MarkChanged() => version++;

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0) { bounds = default; return; }
        var min = verticesValue[0];
        var max = min;
        for (int i = 1; i < verticesValue.Length; i++)
        {
            min = Vector3.Min(min, verticesValue[i]);
            max = Vector3.Max(max, verticesValue[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        normals = ComputeNormals(verticesValue, trianglesValue);
    }

    /// <summary>Smooth normals for any vertex and index arrays; indices out of range are ignored.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var result = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n; result[b] += n; result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        return result;
    }

    /// <summary>An independent copy that may be edited freely.</summary>
    public Mesh Copy(string? copyName = null) => new(copyName ?? name)
    {
        vertices = (Vector3[])verticesValue.Clone(),
        normals = (Vector3[])normalsValue.Clone(),
        uv = (Vector2[])uvValue.Clone(),
        colors = (Color[]?)colorsValue?.Clone(),
        triangles = (int[])trianglesValue.Clone(),
    };

    // ---- shared shapes ----

    // Built once in code and never changed: every engine shares them.
    private static Mesh? box, sphere, cylinder, cone, capsule, plane, quad;

    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static Mesh Box() => LazyInitializer.EnsureInitialized(ref box, () => Shapes.Box());

    /// <summary>A sphere of radius 0.5.</summary>
    public static Mesh Sphere() => LazyInitializer.EnsureInitialized(ref sphere, () => Shapes.Sphere(0.5f, 16, 12));

    /// <summary>A cylinder of radius 0.5 along y from -1 to 1, with caps.</summary>
    public static Mesh Cylinder() => LazyInitializer.EnsureInitialized(ref cylinder, () => Shapes.Cylinder(0.5f, 2f, 16));

    /// <summary>A cone of base radius 0.5 at y = -0.5 with its tip at y = 0.5.</summary>
    public static Mesh Cone() => LazyInitializer.EnsureInitialized(ref cone, () => Shapes.Cone(0.5f, 1f, 16));

    /// <summary>A capsule of radius 0.5 along y, 2 tall in all.</summary>
    public static Mesh Capsule() => LazyInitializer.EnsureInitialized(ref capsule, () => Shapes.Capsule(0.5f, 2f, 16, 6));

    /// <summary>A 10 × 10 plane in x and z facing +y.</summary>
    public static Mesh Plane() => LazyInitializer.EnsureInitialized(ref plane, () => Shapes.Plane(10f));

    /// <summary>A 1 × 1 quad in x and y facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad() => LazyInitializer.EnsureInitialized(ref quad, () => Shapes.Quad());

    /// <summary>
    /// A ring around the z axis (so it faces a camera looking along z): <paramref name="major"/> is the
    /// radius of the ring's centre line, <paramref name="minor"/> the radius of its tube.
    /// </summary>
    public static Mesh Torus(float major = 0.5f, float minor = 0.1f)
    {
        if (!float.IsFinite(major) || major <= 0) major = 0.5f;
        if (!float.IsFinite(minor) || minor <= 0) minor = 0.1f;
        // Kept by the engine, one per size; made anew each time with no engine running.
        var tori = Runtime.Current?.tori;
        if (tori == null || !tori.TryGetValue((major, minor), out var mesh))
        {
            // 32 segments keep a big ring round; 8 around its thin tube shade as smoothly as 12 at a third less.
            mesh = Shapes.Torus(major, minor, 32, 8);
            if (tori != null) tori[(major, minor)] = mesh;
        }
        return mesh;
    }
}
