using System.Numerics;
using Raylib_cs;
using TetherGlide.Engine;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = TetherGlide.Engine.Mesh;

namespace TetherGlide.Desktop.Rendering;

/// <summary>Engine meshes uploaded to the GPU, once per version, kept by scene (<see cref="SceneScopedCache{TSource,TEntry}"/>).</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public RlMesh mesh;
        public bool valid;
        public int version;
    }

    private static readonly Func<EngineMesh, Entry> NewEntry = source =>
    {
        var entry = new Entry { version = source.version };
        entry.valid = Upload(source, out entry.mesh);
        return entry;
    };
    private readonly SceneScopedCache<EngineMesh, Entry> entries = new(Free);

    /// <summary>The uploaded mesh, or false when the mesh has nothing drawable.</summary>
    public bool TryGet(EngineMesh source, out RlMesh mesh)
    {
        var entry = entries.Get(source, NewEntry);
        if (entry.version != source.version)
        {
            Free(entry);
            entry.valid = Upload(source, out entry.mesh);
            entry.version = source.version;
        }
        mesh = entry.mesh;
        return entry.valid;
    }

    /// <summary>
    /// Uploads <paramref name="source"/> if it has no GPU copy yet; a copy whose mesh changed since is left for
    /// its next draw to refresh, since rewriting a buffer the frame still on its way draws with makes a
    /// software renderer finish that frame first.
    /// </summary>
    public void Prepare(EngineMesh source) => entries.Get(source, NewEntry);

    /// <summary>A new scene was built: retires the meshes unused through all of the last one.</summary>
    public void SceneLoaded() => entries.SceneLoaded();

    /// <summary>Frees the meshes retired at the last load, once the frame after it is on screen.</summary>
    public void FreeRetired() => entries.FreeRetired();

    private static void Free(Entry entry)
    {
        if (entry.valid) Raylib.UnloadMesh(entry.mesh);
        entry.valid = false;
    }

    private static bool Upload(EngineMesh source, out RlMesh mesh)
    {
        mesh = default;
        var vertices = source.vertices;
        var triangles = source.triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return false;
        int triangleCount = triangles.Length / 3;
        for (int i = 0; i < triangleCount * 3; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                Log.Warn($"Mesh '{source.name}' is not drawn: triangle index {triangles[i]} is outside its {vertices.Length} vertices.");
                return false;
            }
        }
        var normals = source.normals.Length == vertices.Length ? source.normals : EngineMesh.ComputeNormals(vertices, triangles);
        var uvs = source.uv.Length == vertices.Length ? source.uv : null;
        var colors = source.colors != null && source.colors.Length == vertices.Length ? source.colors : null;

        // Raylib indexes with 16 bits; bigger meshes go up unindexed, three vertices per triangle.
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : triangleCount * 3;
        mesh = new RlMesh { VertexCount = count, TriangleCount = triangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (colors != null) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : triangles[i];
            Write3(mesh.Vertices, i, vertices[v]);
            Write3(mesh.Normals, i, normals[v]);
            var uv = uvs != null ? uvs[v] : Vector2.Zero;
            // Engine textures keep row 0 at the bottom and so does OpenGL: v passes through unchanged.
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
            if (colors != null)
            {
                Color32 c = colors[v];
                mesh.Colors[i * 4] = c.r; mesh.Colors[i * 4 + 1] = c.g; mesh.Colors[i * 4 + 2] = c.b; mesh.Colors[i * 4 + 3] = c.a;
            }
        }
        if (indexed)
            for (int i = 0; i < triangleCount * 3; i++) mesh.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return true;
    }

    private static void Write3(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    public void Dispose() => entries.Clear();
}
