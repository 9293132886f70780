using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>A target group hung under a caught hook; frees itself once the hero is well past it.</summary>
public sealed class TargetsView : Behaviour
{
    /// <summary>How far behind the hero a group goes back to its pool, as for platforms.</summary>
    public const float RetireDistance = 100f;

    public TargetView?[] targets = [];

    /// <summary>Hangs every item <paramref name="distance"/> below the group's origin: the bottom of the swing.</summary>
    public void SetPositions(float distance)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            var slot = targets[i];
            if (slot == null) continue;
            var item = slot.targetItem.transform;
            var p = item.localPosition;
            item.localPosition = new Vector3(p.X, distance, p.Z);
        }
    }

    // Without this every caught hook would take a new copy from the pool until the scene reloads.
    protected override void Update()
    {
        var player = Controller.self?.playerController;
        if (player == null) return;
        if (player.playerView.transform.position.Z > transform.position.Z + RetireDistance) gameObject.SetActive(false);
    }
}
