using System.Numerics;
using Raylib_cs;
using TetherGlide.Engine;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = TetherGlide.Engine.Mesh;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, once per version. Counted by scene (<see cref="SceneLoaded"/>): a mesh that
/// no object used through a whole scene (its scene was reloaded away) is freed at the next load, so reloads do
/// not pile up buffers, and nothing is freed or uploaded again in the middle of play.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public RlMesh mesh;
        public bool valid;
        public int version;
        public int lastScene;
    }

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();
    private int scene;

    /// <summary>The uploaded mesh, or false when the mesh has nothing drawable.</summary>
    public bool TryGet(EngineMesh source, out RlMesh mesh)
    {
        if (!entries.TryGetValue(source, out var entry))
        {
            entry = new Entry { version = source.version - 1 };
            entries[source] = entry;
        }
        entry.lastScene = scene;
        if (entry.version != source.version)
        {
            if (entry.valid) Raylib.UnloadMesh(entry.mesh);
            entry.valid = Upload(source, out entry.mesh);
            entry.version = source.version;
        }
        mesh = entry.mesh;
        return entry.valid;
    }

    /// <summary>A new scene was built: frees the meshes unused through all of the last one.</summary>
    public void SceneLoaded()
    {
        scene++;
        foreach (var pair in entries)
            if (pair.Value.lastScene < scene - 1) stale.Add(pair.Key);
        foreach (var key in stale)
        {
            if (entries[key].valid) Raylib.UnloadMesh(entries[key].mesh);
            entries.Remove(key);
        }
        stale.Clear();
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

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.valid) Raylib.UnloadMesh(entry.mesh);
        entries.Clear();
    }
}
