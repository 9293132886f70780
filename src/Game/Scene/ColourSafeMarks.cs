using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Scene;

/// <summary>
/// Shapes that tell the last ring and the hazards apart without their colours, shown under the player's
/// colour-safe cues: the last ring is a double ring (a thin white ring around it), a mine a banded ball (two
/// white bands crossing on it), while rings stay single and coins plain discs. Built hidden with the scene.
/// </summary>
internal static class ColourSafeMarks
{
    private static Mesh? outerRing, band;
    private static Material? white;

    private static Material White => LazyInitializer.EnsureInitialized(ref white, () => new Material(Color.white, "SafeMark") { emissionColor = Color.white * 0.6f });

    public static void LastRing(SceneObject mesh)
        => Mark(mesh, LazyInitializer.EnsureInitialized(ref outerRing, () => Shapes.Torus(2.35f, 0.16f, 32, 4)), Quaternion.Identity);

    public static void Hazard(SceneObject mine)
    {
        var bandMesh = LazyInitializer.EnsureInitialized(ref band, () => Shapes.Torus(1.13f, 0.14f, 24, 4));
        var marks = mine.AddComponent<ColourSafeMark>();
        marks.marks = [Part(mine, bandMesh, Quaternion.Identity), Part(mine, bandMesh, MathX.Euler(90f, 0f, 0f))];
    }

    private static void Mark(SceneObject owner, Mesh mesh, Quaternion rotation)
        => owner.AddComponent<ColourSafeMark>().marks = [Part(owner, mesh, rotation)];

    private static SceneObject Part(SceneObject owner, Mesh mesh, Quaternion rotation)
    {
        var part = new SceneObject("SafeMark", owner) { layer = owner.layer };
        part.transform.localRotation = rotation;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = White;
        part.SetActive(false);
        return part;
    }
}
