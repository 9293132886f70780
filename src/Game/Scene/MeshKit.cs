using System.Collections.Concurrent;
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene;

/// <summary>Bakes several coloured primitives into one mesh, so a figure part or a prop is one draw.</summary>
internal sealed class MeshKit(string name)
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public MeshKit Add(Mesh shape, Vector3 position, Vector3 scale, Color color, Vector3 eulerDegrees = default)
        => Add(shape, position, scale, color, eulerDegrees, Solid.None, 0f);

    /// <summary>
    /// A part that is convex and closed can hide the other parts' triangles sunk in it (see <see cref="Build"/>):
    /// its shape in its own space, the radius of the ball or the tube's round drawn with its facets ("inscribed").
    /// </summary>
    private enum Solid { None, Ball, Box, Tube }
    private readonly record struct Part(int firstTriangle, Solid solid, float inscribed, Matrix4x4 toShape);
    private readonly List<Part> parts = new();

    private MeshKit Add(Mesh shape, Vector3 position, Vector3 scale, Color color, Vector3 eulerDegrees, Solid solid, float inscribed)
    {
        var rotation = MathX.Euler(eulerDegrees);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // A see-through part hides nothing behind it.
        if (color.a < 0.999f || !Matrix4x4.Invert(m, out var toShape)) (solid, toShape) = (Solid.None, default);
        parts.Add(new Part(triangles.Count, solid, inscribed, toShape));
        int first = vertices.Count;
        var v = shape.vertices;
        var n = shape.normals;
        var t = shape.uv;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], m));
            var normal = i < n.Length ? n[i] : Vector3.UnitY;
            // Normals follow the inverse scale so squashed spheres still light correctly.
            var scaled = new Vector3(normal.X / scale.X, normal.Y / scale.Y, normal.Z / scale.Z);
            normals.Add(Vector3.Normalize(Vector3.Transform(scaled, rotation)));
            uv.Add(i < t.Length ? t[i] : Vector2.Zero);
            colors.Add(color);
        }
        foreach (int index in shape.triangles) triangles.Add(first + index);
        return this;
    }

    public MeshKit Box(Vector3 position, Vector3 size, Color color, Vector3 euler = default)
        => Add(Mesh.Box(), position, size, color, euler, Solid.Box, 0.5f);

    // The parts of figures and props are small on screen (the hero's head, the largest, is some 50 pixels
    // across at 540 × 960, four times that in the shop): 12 sides still draw a round outline there, within a
    // pixel of a true circle, and smooth shading hides the facets. Smaller parts ask for fewer sides (looked at
    // in the shop at 1080 × 1920: 10 for a hand or a knob against the sky, 8 for an eye, 6 for a thin rod), and
    // a tube or spike whose ends are sunk in other parts leaves them open: a software rasteriser pays for every
    // triangle on every frame, seen or not.
    private const int BallSides = 12, TubeSides = 10;
    private enum Round { Ball, Tube, Cone }
    private static readonly ConcurrentDictionary<(Round, int, bool), Mesh> shapes = new();

    private static Mesh Shape(Round kind, int sides, bool capped)
    {
        sides = Math.Max(3, sides);
        if (shapes.TryGetValue((kind, sides, capped), out var mesh)) return mesh;
        mesh = kind switch
        {
            // Stacks at about the sides' spacing, so the outline seen from the side is as round as from above.
            Round.Ball => Shapes.Sphere(0.5f, sides, StacksOf(sides)),
            Round.Tube => Shapes.Cylinder(0.5f, 2f, sides, capped),
            _ => Shapes.Cone(0.5f, 1f, sides, capped),
        };
        return shapes[(kind, sides, capped)] = mesh;
    }

    /// <summary>A sphere of the given diameters.</summary>
    public MeshKit Ball(Vector3 position, Vector3 size, Color color, Vector3 euler = default, int sides = BallSides)
        => Add(Shape(Round.Ball, sides, true), position, size, color, euler, Solid.Ball, 0.5f * Inscribed(sides) * Inscribed(StacksOf(sides)));

    /// <summary>
    /// A cylinder along y, <paramref name="size"/> = (diameter x, length, diameter z); <paramref name="capped"/>
    /// false for one whose both ends are always hidden inside other parts.
    /// </summary>
    public MeshKit Tube(Vector3 position, Vector3 size, Color color, Vector3 euler = default, int sides = TubeSides, bool capped = true)
        => Add(Shape(Round.Tube, sides, capped), position, new Vector3(size.X, size.Y * 0.5f, size.Z), color, euler,
            capped ? Solid.Tube : Solid.None, 0.5f * Inscribed(sides));

    /// <summary>A cone along y, tip up; <paramref name="capped"/> false for a spike whose base is sunk in another part.</summary>
    public MeshKit Cone(Vector3 position, Vector3 size, Color color, Vector3 euler = default, int sides = TubeSides, bool capped = true)
        => Add(Shape(Round.Cone, sides, capped), position, size, color, euler, Solid.None, 0f);

    /// <summary>
    /// How far in the faces of a round of <paramref name="sides"/> lie, as a share of its radius. A ball's faces
    /// also span a step between its stacks; taking a round of as many sides as it has stacks counts a whole step
    /// where a face dips by half of one, so the product for the two stays inside every face.
    /// </summary>
    private static float Inscribed(int sides) => MathF.Cos(MathF.PI / Math.Max(3, sides));

    private static int StacksOf(int sides) => Math.Max(2, Math.Max(3, sides) * 3 / 4);

    /// <summary>
    /// A box of the given size whose texture repeats every <paramref name="tile"/> units on each face, so one
    /// window tile reads the same on every building. Cached by size: reloads reuse the same meshes.
    /// </summary>
    public static Mesh Block(Vector3 size, float tile)
    {
        var key = (size, tile);
        if (blocks.TryGetValue(key, out var cached)) return cached;
        var kit = new MeshKit("Block");
        var h = size * 0.5f;
        // Each face: its normal, its right (u) and up (v) axes in world units.
        kit.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, tile);
        kit.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, tile);
        kit.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y, tile);
        kit.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, size.X, size.Y, tile);
        kit.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z, 1e6f);
        kit.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, size.X, size.Z, 1e6f);
        var mesh = kit.Build();
        blocks[key] = mesh;
        return mesh;
    }

    private static readonly ConcurrentDictionary<(Vector3, float), Mesh> blocks = new();

    /// <summary>A quad centred at <paramref name="centre"/>, wound clockwise as seen from outside.</summary>
    private void Face(Vector3 centre, Vector3 normal, Vector3 right, Vector3 up, float width, float height, float tile)
    {
        parts.Add(new Part(triangles.Count, Solid.None, 0f, default));
        int first = vertices.Count;
        var r = right * (width * 0.5f);
        var u = up * (height * 0.5f);
        float uMax = width / tile, vMax = height / tile;
        Vector3[] corners = [centre - r - u, centre - r + u, centre + r + u, centre + r - u];
        Vector2[] uvs = [new(0, 0), new(0, vMax), new(uMax, vMax), new(uMax, 0)];
        for (int i = 0; i < 4; i++)
        {
            vertices.Add(corners[i]);
            normals.Add(normal);
            uv.Add(uvs[i]);
            colors.Add(Color.white);
        }
        // The engine's winding: the plain cross product of a front face points outwards.
        bool outwards = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), normal) > 0;
        if (outwards) triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        else triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
    }

    /// <summary>
    /// The baked mesh, without the triangles sunk in another part: a triangle whose corners are all inside a convex,
    /// closed, opaque part is hidden from every side, and the software rasteriser would pay for it on every frame.
    /// The outline and every seen surface stay as they were.
    /// </summary>
    public Mesh Build()
    {
        var kept = new List<int>(triangles.Count);
        for (int p = 0; p < parts.Count; p++)
        {
            int end = p + 1 < parts.Count ? parts[p + 1].firstTriangle : triangles.Count;
            for (int i = parts[p].firstTriangle; i < end; i += 3)
                if (!Sunk(p, i)) kept.AddRange([triangles[i], triangles[i + 1], triangles[i + 2]]);
        }
        return new(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            colors = colors.ToArray(),
            triangles = kept.ToArray(),
        };
    }

    private bool Sunk(int owner, int triangle)
    {
        for (int p = 0; p < parts.Count; p++)
        {
            if (p == owner || parts[p].solid == Solid.None) continue;
            if (Inside(parts[p], vertices[triangles[triangle]]) && Inside(parts[p], vertices[triangles[triangle + 1]])
                && Inside(parts[p], vertices[triangles[triangle + 2]])) return true;
        }
        return false;
    }

    /// <summary>Strictly inside: a corner on the part's surface may belong to a face that shows.</summary>
    private static bool Inside(in Part part, Vector3 point)
    {
        const float margin = 1e-3f;
        var q = Vector3.Transform(point, part.toShape);
        float r = part.inscribed - margin;
        return part.solid switch
        {
            Solid.Ball => q.LengthSquared() < r * r,
            Solid.Box => MathF.Abs(q.X) < r && MathF.Abs(q.Y) < r && MathF.Abs(q.Z) < r,
            // The tube's shape runs from y -1 to 1.
            Solid.Tube => q.X * q.X + q.Z * q.Z < r * r && MathF.Abs(q.Y) < 1f - margin,
            _ => false,
        };
    }
}
