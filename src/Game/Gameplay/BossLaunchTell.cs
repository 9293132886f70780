using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// The boss's tell at each launch: the launcher a missile left from flares and the flare shrinks away. It only
/// watches for the missile the boss fired last, so it can never hold a missile back.
/// </summary>
public sealed class BossLaunchTell : Behaviour
{
    private const float FlareSeconds = 0.35f;
    private const float FlareSize = 3.2f;

    public BossView boss = null!;
    /// <summary>One flare per launcher, in the launchers' order.</summary>
    public Transform[] flares = [];

    private SceneObject? watched;
    private bool wasActive;
    private Transform? flaring;
    private float flaredFor;

    protected override void OnDisable()
    {
        watched = null;
        wasActive = false;
        if (flaring != null) flaring.gameObject.SetActive(false);
        flaring = null;
    }

    protected override void Update()
    {
        var missile = Controller.self?.bossController.missileObj;
        bool active = missile.Exists() && missile!.activeSelf;
        if (active && (missile != watched || !wasActive)) Flare(missile!.transform.position);
        watched = missile;
        wasActive = active;
        if (flaring == null) return;
        flaredFor += GameTime.deltaTime;
        float t = flaredFor / FlareSeconds;
        if (t >= 1)
        {
            flaring.gameObject.SetActive(false);
            flaring = null;
            return;
        }
        float s = FlareSize * (1 - t * t);
        flaring.localScale = new Vector3(s, s, s);
    }

    /// <summary>Flares the launcher nearest to where the missile is now.</summary>
    private void Flare(Vector3 at)
    {
        int nearest = -1;
        float best = float.MaxValue;
        for (int i = 0; i < flares.Length && i < boss.spawners.Length; i++)
        {
            float d = Vector3.DistanceSquared(boss.spawners[i].position, at);
            if (d < best) { best = d; nearest = i; }
        }
        if (nearest < 0) return;
        if (flaring != null) flaring.gameObject.SetActive(false);
        flaring = flares[nearest];
        flaredFor = 0;
        flaring.localScale = new Vector3(FlareSize);
        flaring.gameObject.SetActive(true);
    }
}
