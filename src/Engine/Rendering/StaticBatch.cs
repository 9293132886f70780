using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Draws the still parts of one object as one mesh per material: each draw call costs about as much as a
/// few hundred small triangles on a software rasteriser, and a street block is mostly boxes that never move
/// against it. The parts keep their objects and colliders; only their renderers are switched off, and a child
/// of the root draws the merged mesh for each material, in the root's own space (so the whole object may
/// still move, as pooled street blocks do). Parts that move or change on their own must not be handed in.
/// One batch serves every copy of an object built the same way: the merged meshes are made for the first copy
/// and reused for the others, and for good (across scene loads), so copies and reloads neither rebuild nor
/// upload them again.
/// </summary>
public sealed class StaticBatch(string name)
{
    private (Material? material, Mesh mesh)[]? merged;
    private int partCount;

    /// <summary>Switches off the renderers of <paramref name="parts"/> and adds their merged meshes under <paramref name="root"/>.</summary>
    public void Combine(SceneObject root, IReadOnlyList<MeshRenderer> parts)
    {
        // A copy built differently (it should not be) gets meshes of its own rather than wrong ones.
        var meshes = merged != null && partCount == parts.Count ? merged : Merge(root.transform, parts);
        if (merged == null)
        {
            merged = meshes;
            partCount = parts.Count;
        }
        for (int i = 0; i < parts.Count; i++) parts[i].enabled = false;
        for (int i = 0; i < meshes.Length; i++)
        {
            var part = new SceneObject(meshes[i].mesh.name, root.transform);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = meshes[i].mesh;
            r.sharedMaterial = meshes[i].material;
        }
    }

    private (Material? material, Mesh mesh)[] Merge(Transform root, IReadOnlyList<MeshRenderer> parts)
    {
        Matrix4x4.Invert(root.localToWorldMatrix, out var worldToRoot);
        var groups = new List<(Material? material, List<MeshRenderer> parts)>();
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].mesh == null) continue;
            int g = groups.FindIndex(x => x.material == parts[i].sharedMaterial);
            if (g < 0) groups.Add((parts[i].sharedMaterial, [parts[i]]));
            else groups[g].parts.Add(parts[i]);
        }
        var result = new (Material? material, Mesh mesh)[groups.Count];
        for (int g = 0; g < groups.Count; g++)
            result[g] = (groups[g].material, Merge($"{name} {groups[g].material?.name ?? "Default"}", groups[g].parts, worldToRoot));
        return result;
    }

    private static Mesh Merge(string meshName, List<MeshRenderer> parts, Matrix4x4 worldToRoot)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (int p = 0; p < parts.Count; p++)
        {
            var mesh = parts[p].mesh!;
            var toRoot = parts[p].transform.localToWorldMatrix * worldToRoot;
            // Normals go through the inverse transpose, so a stretched part keeps them square to its faces.
            Matrix4x4.Invert(toRoot, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = vertices.Count;
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], toRoot));
                normals.Add(i < mesh.normals.Length ? SafeNormal(Vector3.TransformNormal(mesh.normals[i], normalMatrix)) : Vector3.UnitY);
                uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
                colors.Add(mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : Color.white);
            }
            var t = mesh.triangles;
            // A transform that mirrors the part turns its faces inside out unless the winding is flipped too.
            bool mirrored = toRoot.GetDeterminant() < 0f;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                triangles.Add(first + t[i]);
                triangles.Add(first + (mirrored ? t[i + 2] : t[i + 1]));
                triangles.Add(first + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }
        return new Mesh(meshName)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            colors = colors.ToArray(),
            triangles = triangles.ToArray(),
        };
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
}
