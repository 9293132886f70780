using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Scene;

/// <summary>The boss drone with its two launchers, and the missile it fires (an obstacle on layer 11).</summary>
internal static class Boss
{
    /// <summary>
    /// Height and lead of the boss by the stored level index, tuned by measuring the still-finger player. A
    /// missile is aimed where the hero hangs at the catch, which for a player who leaves the finger be is the
    /// previous last ring's line; the boss groups are drawn at random, so half the time the new last ring
    /// hangs on that same line. At a lead of 90 the missile arrived just after the new last ring, and
    /// dodging it meant missing the ring (44 % finished level index 5). At 170 a missile of 2 units per
    /// frame arrives about 1.4 s after the catch: in the flight after the last ring, where stepping aside
    /// costs nothing, seen coming for a second (92 %; 88 % at 140, with missiles a cause as often as the
    /// rings). Further out it reaches the next swing instead, where a player who comes back to the middle
    /// in the flight meets it on the way to the next rings (a casual player: 87 % at 170, 85 % at 175, 73 %
    /// at 195). High, at 45, its missiles come down onto the flight from above the swings (at 28: 89 %).
    /// </summary>
    public static Vector3 DistanceFor(int level) => level >= BossController.SlowMissileLevel ? SlowMissileDistance
        : level >= SecondStretchLevel ? NearerDistance : Distance;

    private static readonly Vector3 Distance = new(0f, 45f, 170f);
    /// <summary>
    /// From the level whose run first brings the boss twice it comes a little nearer, so its missiles leave
    /// less of the flight to step aside in: a step on the way to the slow missiles (83 % at level index 9)
    /// instead of a drop of 12 points at index 10 (88 % at 9 with the first lead).
    /// </summary>
    private static readonly Vector3 NearerDistance = new(0f, 45f, 160f);
    private const int SecondStretchLevel = 8;
    /// <summary>
    /// The lead once missiles fly at 1 unit per frame, for the same arrival in the flight after the last
    /// ring: at 55 they arrived at the last ring (38 % finished level index 10); at 70, 79 %, with the rings
    /// rather than the missiles the first cause of failure on every level; from 82 on they reach the next
    /// swing more and more (73 % at 82, 48 % at 92). At the height of the faster ones' boss: 68 % at a
    /// height of 28, and 33 % at 60.
    /// </summary>
    private static readonly Vector3 SlowMissileDistance = new(0f, 45f, 70f);
    /// <summary>
    /// The drone is drawn larger than life so that it reads at its lead. Not larger still: its launchers
    /// would sit further apart, and missiles from further out cross the street more steeply (at 3, missiles
    /// became the first cause of failure from level index 10 on).
    /// </summary>
    private const float DroneScale = 1.6f;
    /// <summary>The boss flies over the right half of the street, beside the hero rather than in front of it.</summary>
    public const float Side = 4f;

    private static readonly Color Hull = Color.Hex(0x3B2A5C);
    private static readonly Color HullLight = Color.Hex(0x6A4FA3);
    private static readonly Color Eye = Color.Hex(0xFF2E4D);
    private const float MissileLook = 3f;
    /// <summary>The missile's trigger: the thickness of its drawn body.</summary>
    public const float TriggerRadius = 0.8f;

    public static readonly Prefab Missile = new("Missile", () =>
    {
        var root = new SceneObject("Missile") { layer = CONSTANT.OBSTACLE_LAYER };
        // Drawn at three times the size of its trigger, so that it reads from the boss's lead; the trigger stays the
        // size of the body's thick part, so a missile that looks as if it passed did pass.
        var body = new SceneObject("Body", root) { layer = CONSTANT.OBSTACLE_LAYER };
        body.transform.localScale = new Vector3(MissileLook);
        var r = body.AddComponent<MeshRenderer>();
        r.mesh = MissileMesh();
        r.sharedMaterial = Art.VertexColoured;
        // A glowing red ring round the nose: the marker that says "this is coming at you". Its rim is the
        // missile's reach (its trigger and the hero's body): a hero whose middle is outside the ring is missed.
        // At 2.55 it sent players twice as far off the line as needed.
        var halo = new SceneObject("Marker", root) { layer = CONSTANT.OBSTACLE_LAYER };
        halo.transform.localPosition = new Vector3(0f, 0f, 2.4f);
        var hr = halo.AddComponent<MeshRenderer>();
        hr.mesh = MarkerMesh();
        hr.sharedMaterial = Art.DangerMaterial;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = TriggerRadius;
        trigger.isTrigger = true;
        root.AddComponent<MissileView>().marker = hr;
        var trail = new SceneObject("Trail", root);
        trail.transform.localPosition = new Vector3(0f, 0f, -3.2f);
        trail.transform.localRotation = MathX.Euler(180f, 0f, 0f);
        var ps = trail.AddComponent<ParticleSystem>();
        // A thick, long smoke trail: the missile's path is drawn behind it.
        ps.maxParticles = 120;
        ps.emissionRate = 150f;
        ps.duration = 1f;
        ps.startLifetime = new FloatRange(0.45f, 0.7f);
        ps.startSpeed = new FloatRange(1f, 3f);
        ps.startSize = new FloatRange(0.9f, 1.5f);
        ps.startColor = Color.Hex(0xFF8A2A);
        ps.colorOverLifetimeEnd = new Color(0.45f, 0.45f, 0.5f, 0f);
        ps.coneAngle = 10f;
        ps.shapeRadius = 0.3f;
        return root;
    });

    /// <summary>The boss object, inactive until the cadence brings it in.</summary>
    public static BossView Build()
    {
        var root = new SceneObject("Boss");
        root.transform.position = new Vector3(Side, Distance.Y, Distance.Z);
        var body = new SceneObject("Body", root);
        // The drawing is scaled, not the body: missiles ride on the body and must keep their own size.
        var look = new SceneObject("Look", body);
        look.transform.localScale = new Vector3(DroneScale);
        var r = look.AddComponent<MeshRenderer>();
        r.mesh = DroneMesh();
        r.sharedMaterial = Art.VertexColoured;
        var lights = new SceneObject("Glow", look);
        var lr = lights.AddComponent<MeshRenderer>();
        lr.mesh = GlowMesh();
        lr.sharedMaterial = Art.DangerMaterial;
        var rotors = new SceneObject("Rotors", look);
        rotors.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var rr = rotors.AddComponent<MeshRenderer>();
        rr.mesh = RotorMesh();
        rr.sharedMaterial = Art.VertexColoured;
        rotors.AddComponent<YRotation>().rotationSpeed = 720f;

        var view = root.AddComponent<BossView>();
        view.mesh = body.transform;
        view.slide = Tween.LocalMover(body.transform);
        view.missilePrefab = Missile;
        // At the mouths of the drawn launchers.
        view.spawners = [Spawner(body, -3.1f * DroneScale), Spawner(body, 3.1f * DroneScale)];
        var tell = body.AddComponent<BossLaunchTell>();
        tell.boss = view;
        tell.flares = [Flare(view.spawners[0]), Flare(view.spawners[1])];
        root.SetActive(false);
        return view;
    }

    private static Transform Spawner(SceneObject body, float x)
    {
        var s = new SceneObject("Spawner", body);
        s.transform.localPosition = new Vector3(x, -0.5f * DroneScale, 2.2f * DroneScale);
        return s.transform;
    }

    private static Transform Flare(Transform spawner)
    {
        var f = new SceneObject("Flare", spawner.gameObject);
        var r = f.AddComponent<MeshRenderer>();
        r.mesh = FlareMesh();
        r.sharedMaterial = Art.GoldMaterial;
        f.SetActive(false);
        return f.transform;
    }

    private static Mesh? drone, glow, flare, rotor, missile, marker;

    /// <summary>
    /// A wide, dark flyer that reads as a threat from its lead: a heavy hull between its two launchers, swept
    /// wings past them with hooked tips, horns over a visor. The launchers stay where the missiles start.
    /// </summary>
    private static Mesh DroneMesh()
    {
        if (drone != null) return drone;
        var kit = new MeshKit("Drone")
            .Ball(Vector3.Zero, new Vector3(4.8f, 2.6f, 4.6f), Hull, sides: 12)
            .Ball(new Vector3(0f, 0.6f, -0.2f), new Vector3(3.2f, 1.7f, 3.4f), HullLight, sides: 12)
            .Ball(new Vector3(0f, -0.1f, 1.9f), new Vector3(2.4f, 1.3f, 1f), Color.Hex(0x1A1028), sides: 10)
            .Tube(new Vector3(0f, 1.3f, 0f), new Vector3(0.4f, 0.8f, 0.4f), Art.Steel, sides: 6);
        for (int side = -1; side <= 1; side += 2)
        {
            kit.Box(new Vector3(side * 2.3f, -0.3f, 0f), new Vector3(1.6f, 0.35f, 0.6f), Art.Steel);
            kit.Tube(new Vector3(side * 3.1f, -0.5f, 0.8f), new Vector3(0.9f, 2.4f, 0.9f), Hull, new Vector3(90f, 0f, 0f), sides: 8);
            // Swept wings out past the launchers, dark above and light along their edge, ending in a hook.
            kit.Box(new Vector3(side * 4.6f, 0.1f, -0.6f), new Vector3(3.6f, 0.6f, 2.4f), Hull, new Vector3(0f, side * 22f, side * -12f));
            kit.Box(new Vector3(side * 4.7f, -0.1f, 0.55f), new Vector3(3.4f, 0.2f, 0.35f), HullLight, new Vector3(0f, side * 22f, side * -12f));
            kit.Cone(new Vector3(side * 6.3f, -0.7f, -1.1f), new Vector3(0.8f, 2f, 0.8f), Hull, new Vector3(180f, 0f, side * -20f), sides: 6);
            // Horns over the visor.
            kit.Cone(new Vector3(side * 0.9f, 1.5f, 0.9f), new Vector3(0.45f, 1.4f, 0.45f), HullLight, new Vector3(-30f, 0f, side * -25f), sides: 6);
            kit.Ball(new Vector3(side * 1.5f, -1.3f, 0f), new Vector3(0.6f, 1.1f, 0.6f), Art.Steel, sides: 6);
        }
        return LazyInitializer.EnsureInitialized(ref drone, () => kit.Build());
    }

    /// <summary>What glows on the drone: the visor's eye, the launchers' mouths, the lights on the wing tips.</summary>
    private static Mesh GlowMesh() => LazyInitializer.EnsureInitialized(ref glow, () =>
    {
        var kit = new MeshKit("DroneGlow")
            .Ball(new Vector3(0f, -0.1f, 2.3f), new Vector3(1.7f, 0.55f, 0.45f), Eye, sides: 10);
        for (int side = -1; side <= 1; side += 2)
        {
            kit.Tube(new Vector3(side * 3.1f, -0.5f, 2.05f), new Vector3(0.7f, 0.2f, 0.7f), Eye, new Vector3(90f, 0f, 0f), sides: 8);
            kit.Ball(new Vector3(side * 6.1f, 0f, -1.2f), new Vector3(0.5f, 0.5f, 0.5f), Eye, sides: 6);
        }
        return kit.Build();
    });

    /// <summary>The flare at a launcher's mouth as it fires: a hot ball that shrinks away.</summary>
    private static Mesh FlareMesh() => LazyInitializer.EnsureInitialized(ref flare, () => new MeshKit("Flare")
        .Ball(Vector3.Zero, Vector3.One, Color.Hex(0xFFE27A), sides: 10).Build());

    private static Mesh RotorMesh() => LazyInitializer.EnsureInitialized(ref rotor, () => new MeshKit("Rotor")
        .Box(Vector3.Zero, new Vector3(7f, 0.12f, 0.5f), Color.Hex(0xD6D9E0))
        .Box(Vector3.Zero, new Vector3(0.5f, 0.12f, 7f), Color.Hex(0xD6D9E0))
        .Ball(new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.3f, 0.6f), Eye, sides: 8).Build());

    private static Mesh MissileMesh() => LazyInitializer.EnsureInitialized(ref missile, () => new MeshKit("Missile")
        .Tube(Vector3.Zero, new Vector3(0.5f, 1.8f, 0.5f), Color.Hex(0xECEFF4), new Vector3(90f, 0f, 0f))
        // The nose's base is sunk in the body.
        .Cone(new Vector3(0f, 0f, 1.15f), new Vector3(0.5f, 0.6f, 0.5f), Art.Danger, new Vector3(90f, 0f, 0f), capped: false)
        // Fins no wider than the marker, so no part of the drawing claims more reach than it has.
        .Box(new Vector3(0f, 0f, -0.7f), new Vector3(0.8f, 0.08f, 0.4f), Art.Danger)
        .Box(new Vector3(0f, 0f, -0.7f), new Vector3(0.08f, 0.8f, 0.4f), Art.Danger).Build());

    // A hand's width on screen at most, often less: 24 segments keep it round, and 6 round its tube (with
    // vertices at its outer and inner edges, where the outline is) instead of the shared ring's 32 × 8.
    private static Mesh MarkerMesh() => LazyInitializer.EnsureInitialized(ref marker, () => Shapes.Torus(MarkerRim - MarkerTube, MarkerTube, 24, 6));

    /// <summary>The marker's outer edge: the trigger plus the hero's radius (0.45), a little over so its outline sits just outside.</summary>
    public const float MarkerRim = TriggerRadius + 0.45f + 0.05f;
    /// <summary>A thick band, so the small ring reads as a red disc round the nose from the boss's lead.</summary>
    private const float MarkerTube = 0.42f;
}
