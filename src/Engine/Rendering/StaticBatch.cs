using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Draws the still parts of one object as few meshes as it can: each draw call costs about as much as a few
/// hundred small triangles on a software rasteriser, and a street block is mostly boxes that never move
/// against it. Parts share a mesh when their materials are alike but for their colour (the same texture,
/// emission and kind of surface, opaque): the shader multiplies the vertex colour by the material's, so each
/// part's material colour is baked into its vertex colours and the mesh is drawn with a white copy of the
/// material, to the same picture. Blended parts stay per material, as they are drawn back to front. The parts
/// keep their objects and colliders; only their renderers are switched off, and a child of the root draws each
/// merged mesh, in the root's own space (so the whole object may still move, as pooled street blocks do).
/// Parts that move or change on their own must not be handed in. One batch serves every copy of an object
/// built the same way: the merged meshes (and their materials) are made for the first copy and reused for the
/// others, and for good (across scene loads), so copies and reloads neither rebuild nor upload them again.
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
            var material = parts[i].sharedMaterial;
            int g = groups.FindIndex(x => AlikeButColour(x.material, material));
            if (g < 0) groups.Add((material, [parts[i]]));
            else groups[g].parts.Add(parts[i]);
        }
        var result = new (Material? material, Mesh mesh)[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            var (first, members) = groups[g];
            // One material keeps its colour on the material; several get theirs baked into the vertices.
            bool bake = members.Exists(p => p.sharedMaterial != first);
            var material = bake ? new Material(first!) { name = first!.name + " and others", color = Color.white } : first;
            result[g] = (material, Merge($"{name} {material?.name ?? "Default"}", members, worldToRoot, bake));
        }
        return result;
    }

    /// <summary>
    /// Whether <paramref name="b"/> draws like <paramref name="a"/> once its colour is baked into vertex colours:
    /// everything the renderer reads but the colour is the same, and neither is blended (its colour's alpha
    /// and its place in the back-to-front order are its own).
    /// </summary>
    private static bool AlikeButColour(Material? a, Material? b)
    {
        if (a == b) return true;
        if (a == null || b == null || a.isTransparent || b.isTransparent) return false;
        return a.mainTexture == b.mainTexture && a.mainTextureScale == b.mainTextureScale
            && a.mainTextureOffset == b.mainTextureOffset && a.tintMask == b.tintMask && a.emissionColor == b.emissionColor
            && a.unlit == b.unlit && a.renderQueue == b.renderQueue;
    }

    private static Mesh Merge(string meshName, List<MeshRenderer> parts, Matrix4x4 worldToRoot, bool bakeColour)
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
            var tint = bakeColour ? parts[p].sharedMaterial!.color : Color.white;
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], toRoot));
                normals.Add(i < mesh.normals.Length ? SafeNormal(Vector3.TransformNormal(mesh.normals[i], normalMatrix)) : Vector3.UnitY);
                uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
                colors.Add(Times(mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : Color.white, tint));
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

    private static Color Times(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
}
