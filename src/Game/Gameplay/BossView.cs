using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>The boss's object: its body, which slides in from a random side, and its two launchers.</summary>
public sealed class BossView : Behaviour
{
    private const float SlideInSeconds = 1f;

    public Prefab missilePrefab = null!;
    public Transform mesh = null!;
    public Transform[] spawners = [];
    /// <summary>Slides <see cref="mesh"/> in and out; reused, so the boss's comings and goings allocate nothing.</summary>
    public TransformTween slide = null!;

    protected override void OnEnable() => SlideIn();

    internal void SlideIn()
    {
        mesh.localPosition = new Vector3(BossController.RandomSide() * BossController.SlideDistance, 0f, 0f);
        slide.Replay(Vector3.Zero, SlideInSeconds);
    }
}
