/*
 * Builds every mesh along one path: a public method makes a new Builder, adds vertices with
 * normals that point out of the solid, joins the returned indices into quads or triangles, and
 * ends with Build. Vertices must go in before the triangles that use them, because winding is
 * worked out from stored positions and normals. Cylinder and Cone share Side and Cap, while
 * Sphere, Capsule and Torus fill a grid of indices and stitch neighbouring cells. Nothing is kept
 * between calls, so each call returns a new Mesh.
 */
using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Generators for the built-in shapes. Low-poly on purpose: the art is flat and bright. The shared shapes of
/// <see cref="Mesh"/> are made here; callers that bake small parts into props ask for coarser ones.
/// </summary>
public static class Shapes
{
    /// <summary>Collects vertices and triangles; each triangle is wound so its front faces along its vertices' normals.</summary>
    private sealed class Builder(string name)
    {
        /// <summary>
        /// Vertex appends to the first three lists together, so one index picks out the same vertex
        /// in each.
        /// </summary>
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        /// <summary>
        /// Returns the index that Triangle and Quad expect. The normal may have any length except
        /// zero, which would normalise to NaN and upset the winding test.
        /// </summary>
        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(Vector3.Normalize(normal));
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// Callers may pass corners in either direction, since the stored normals decide the final
        /// order.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            // The length of this cross product is twice the triangle's area, so the cutoff below
            // drops areas under about 5e-8, whatever the size of the shape.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole); nothing to draw
            // Only the sign of the dot product counts, so the sum is not averaged. On a face
            // towards -z with corners going right then up, the cross product is +z, the dot is
            // negative, and b and c swap.
            var outward = normals[a] + normals[b] + normals[c];
            // Left-handed: clockwise seen from outside means the plain cross product points outwards.
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            indices.Add(a); indices.Add(b); indices.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline, as the split runs along a–c. Where two neighbouring
        /// corners coincide, as at a pole, one half is dropped and the other still closes the
        /// surface.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// The lists are copied to arrays, and setting vertices also makes the Mesh compute its
        /// bounds.
        /// </summary>
        public Mesh Build() => new(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
    }

    public static Mesh Box()
    {
        var b = new Builder("Box");
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Faces share no vertices, because each corner needs the flat normal of its own face: 6
        // faces give 24 vertices and 12 triangles.
        foreach (var n in axes)
        {
            // Two in-face directions; "up" of a side face is +y so textures stand upright.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // The viewer's right when facing the face from outside (left-handed).
            var right = Vector3.Cross(n, up);
            var c = n * 0.5f;
            int v0 = b.Vertex(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 0));
            int v1 = b.Vertex(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 0));
            int v2 = b.Vertex(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 1));
            int v3 = b.Vertex(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 1));
            b.Quad(v0, v1, v2, v3);
        }
        return b.Build();
    }

    /// <summary>
    /// With 16 slices and 12 stacks this makes 17 × 13 = 221 vertices and 352 triangles, as the two
    /// pole rows give one triangle per slice instead of two.
    /// </summary>
    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        var b = new Builder("Sphere");
        var grid = new int[stacks + 1, slices + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float v = (float)i / stacks;
            float phi = MathF.PI * v; // from the bottom pole up
            // The last column repeats the positions of the first but carries u = 1. Sharing them
            // would make the final slice run its texture backwards from near 1 to 0.
            for (int j = 0; j <= slices; j++)
            {
                float u = (float)j / slices;
                float theta = 2 * MathF.PI * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[i, j] = b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
                b.Quad(grid[i, j], grid[i, j + 1], grid[i + 1, j + 1], grid[i + 1, j]);
        return b.Build();
    }

    /// <param name="capped">False leaves the ends open, for a tube whose ends are always hidden inside other parts.</param>
    public static Mesh Cylinder(float radius, float height, int slices, bool capped = true)
    {
        var b = new Builder("Cylinder");
        float h = height * 0.5f;
        Side(b, radius, radius, -h, h, slices);
        if (capped)
        {
            Cap(b, radius, h, Vector3.UnitY, slices);
            Cap(b, radius, -h, -Vector3.UnitY, slices);
        }
        return b.Build();
    }

    /// <param name="capped">False leaves the base open, for a spike whose base is always sunk in another part.</param>
    public static Mesh Cone(float radius, float height, int slices, bool capped = true)
    {
        var b = new Builder("Cone");
        float h = height * 0.5f;
        // A top radius of 0 puts the upper vertices at one point, yet each keeps the normal of its
        // own direction, so shading still turns around the tip. Each slice yields one triangle.
        Side(b, radius, 0f, -h, h, slices);
        if (capped) Cap(b, radius, -h, -Vector3.UnitY, slices);
        return b.Build();
    }

    /// <summary>The side of a (possibly tapered) tube along y; normals lean with the taper.</summary>
    private static void Side(Builder b, float bottomRadius, float topRadius, float y0, float y1, int slices)
    {
        // Rise of the normal per unit outwards; y0 and y1 must differ. A cone of radius 0.5 and
        // height 1 gives 0.5, and (1, 0.5) is perpendicular to its side, which runs along (-0.5,
        // 1).
        float slope = (bottomRadius - topRadius) / (y1 - y0);
        int previousBottom = -1, previousTop = -1;
        for (int j = 0; j <= slices; j++)
        {
            float u = (float)j / slices;
            float theta = 2 * MathF.PI * u;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = dir + new Vector3(0, slope, 0);
            int bottom = b.Vertex(dir * bottomRadius + new Vector3(0, y0, 0), n, new Vector2(u, 0));
            int top = b.Vertex(dir * topRadius + new Vector3(0, y1, 0), n, new Vector2(u, 1));
            // The first pass only records a pair of vertices; each later one joins its pair to the
            // previous, so slices + 1 pairs make slices quads.
            if (j > 0) b.Quad(previousBottom, bottom, top, previousTop);
            previousBottom = bottom;
            previousTop = top;
        }
    }

    /// <summary>
    /// The rim gets vertices of its own rather than those of Side, so the flat normal leaves a hard
    /// edge. The same loop serves both ends because Triangle sets the winding from the normal.
    /// </summary>
    private static void Cap(Builder b, float radius, float y, Vector3 normal, int slices)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int previous = -1;
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            // Maps the disc to the circle that just fits the texture square, centred on (0.5,
            // 0.5).
            int v = b.Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            if (j > 0) b.Triangle(centre, previous, v);
            previous = v;
        }
    }

    public static Mesh Capsule(float radius, float height, int slices, int capStacks)
    {
        var b = new Builder("Capsule");
        // Half the length of the straight part. Radius 0.5 and height 2 give 0.5; a height below
        // twice the radius gives 0, leaving a plain sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capStacks * 2 + 1;
        var grid = new int[rows + 1, slices + 1];
        for (int i = 0; i <= rows; i++)
        {
            // Rows 0..capStacks: the bottom hemisphere; capStacks+1..rows: the top one.
            bool top = i > capStacks;
            // The equator is made twice, once per hemisphere, and the band between the two rows is
            // the straight wall. With capStacks 6, rows 6 and 7 both have k = 6 and phi = π/2, but
            // sit at -half and +half.
            int k = top ? i - 1 : i;
            float phi = MathF.PI * k / (capStacks * 2);
            float centreY = top ? half : -half;
            for (int j = 0; j <= slices; j++)
            {
                float u = (float)j / slices;
                float theta = 2 * MathF.PI * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, centreY, 0);
                // Here v follows height rather than angle, so the texture is not squeezed on the
                // wall: for radius 0.5 and height 2, the lower equator at y = -0.5 gets 0.25.
                grid[i, j] = b.Vertex(p, n, new Vector2(u, (p.Y + height * 0.5f) / height));
            }
        }
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < slices; j++)
                b.Quad(grid[i, j], grid[i, j + 1], grid[i + 1, j + 1], grid[i + 1, j]);
        return b.Build();
    }

    /// <summary>
    /// One-sided, with the texture stretched once over the whole size; size 10 puts the corners at
    /// ±5.
    /// </summary>
    public static Mesh Plane(float size)
    {
        var b = new Builder("Plane");
        float h = size * 0.5f;
        int v0 = b.Vertex(new Vector3(-h, 0, -h), Vector3.UnitY, new Vector2(0, 0));
        int v1 = b.Vertex(new Vector3(h, 0, -h), Vector3.UnitY, new Vector2(1, 0));
        int v2 = b.Vertex(new Vector3(h, 0, h), Vector3.UnitY, new Vector2(1, 1));
        int v3 = b.Vertex(new Vector3(-h, 0, h), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(v0, v1, v2, v3);
        return b.Build();
    }

    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        // All four corners share this normal, so Triangle winds both halves to face -z only.
        var n = -Vector3.UnitZ;
        int v0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int v1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int v2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int v3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(v0, v1, v2, v3);
        return b.Build();
    }

    public static Mesh Torus(float major, float minor, int ringSegments, int tubeSegments)
    {
        var b = new Builder("Torus");
        var grid = new int[ringSegments + 1, tubeSegments + 1];
        for (int i = 0; i <= ringSegments; i++)
        {
            float u = (float)i / ringSegments;
            float theta = 2 * MathF.PI * u;
            var radial = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0);
            for (int j = 0; j <= tubeSegments; j++)
            {
                float v = (float)j / tubeSegments;
                float phi = 2 * MathF.PI * v;
                // At phi = 0 the normal points away from the ring's centre, and a quarter turn
                // later along +z. With major 0.5 and minor 0.1 the ring spans radii 0.4 to 0.6.
                var n = radial * MathF.Cos(phi) + Vector3.UnitZ * MathF.Sin(phi);
                grid[i, j] = b.Vertex(radial * major + n * minor, n, new Vector2(u, v));
            }
        }
        // Both directions close on a repeated row or column, so no index wraps round; 32 by 8
        // segments give 297 vertices and 512 triangles.
        for (int i = 0; i < ringSegments; i++)
            for (int j = 0; j < tubeSegments; j++)
                b.Quad(grid[i, j], grid[i + 1, j], grid[i + 1, j + 1], grid[i, j + 1]);
        return b.Build();
    }
}
