using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// Watches a run frame by frame, as a spectator would, and names what ended a failed one: "missile",
/// "laser", "mine", "missed last ring" (swung over it), "ground" (fell to the street without a knock-out)
/// or "timeout" (still running at the time limit). Call <see cref="Observe"/> after every frame.
/// </summary>
public sealed class FailureWatch
{
    public const string MISSILE = "missile";
    public const string LASER = "laser";
    public const string MINE = "mine";
    public const string MISSED_LAST_RING = "missed last ring";
    public const string GROUND = "ground";
    public const string TIMEOUT = "timeout";

    /// <summary>A hazard this close to the hero in the frame of a knock-out is what hit it.</summary>
    private const float TouchDistance = 2.5f;

    private bool wasSwinging, wasFallen;
    private string? knockOut, hazardNear;

    public void Observe()
    {
        var c = Controller.self;
        if (c == null) return;
        var player = c.playerController;
        var hero = player.playerView.transform.position;
        string? near = HazardAt(hero);
        // A mine or missile hides itself when it hits, so the hazard seen a frame before names it.
        if (player.isFallen && !wasFallen) knockOut = near ?? hazardNear ?? (wasSwinging ? MISSED_LAST_RING : GROUND);
        hazardNear = near;
        wasSwinging = player.isSwinging;
        wasFallen = player.isFallen;
    }

    /// <summary>What ended the run; null when it was completed.</summary>
    public string? Cause(bool completed, bool timedOut)
    {
        if (completed) return null;
        if (timedOut) return TIMEOUT;
        return knockOut ?? GROUND;
    }

    private static string? HazardAt(Vector3 hero)
    {
        var colliders = Runtime.Current!.Set<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            int layer = col.gameObject.layer;
            if (layer != CONSTANT.RUBY_LAYER && layer != CONSTANT.OBSTACLE_LAYER) continue;
            if (!col.isActiveAndEnabled) continue;
            var b = col.bounds;
            if (Vector3.Distance(Vector3.Clamp(hero, b.min, b.max), hero) > TouchDistance) continue;
            if (col.gameObject.GetComponent<MissileView>() != null) return MISSILE;
            return layer == CONSTANT.RUBY_LAYER ? LASER : MINE;
        }
        return null;
    }
}
