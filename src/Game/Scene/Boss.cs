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
    /// Height and lead of the boss, tuned by measuring human-like play. The boss keeps its lead and pitches
    /// to face the hero, so a missile always comes to the hero's height and depth and only its x is fixed at
    /// launch: the hero dodges by being elsewhere sideways when it arrives. At a lead of 30 it arrived 0.25 s
    /// after the catch, within a reaction time (a steady player finished level index 5 in 0 of 40 runs).
    /// At 90 a missile of 2 units per frame arrives about 0.75 s after the catch, when the hero has moved
    /// onto the boss rings' line, which hangs to one side of the street.
    /// </summary>
    public static readonly Vector3 Distance = new(0f, 28f, 90f);
    /// <summary>
    /// The lead once missiles fly at 1 unit per frame: at 90 they arrived 1.5 s after the catch, in the
    /// flight to the next hook while the hero heads back to the middle where the missile was aimed (a steady
    /// player finished level index 10 in 4 of 40 runs); at 55 they arrive about 0.95 s after the catch, at
    /// the last ring, as the fast ones do.
    /// </summary>
    public static readonly Vector3 SlowMissileDistance = new(0f, 28f, 55f);
    /// <summary>The drone is drawn larger than life so that it reads at its lead.</summary>
    private const float DroneScale = 1.6f;
    /// <summary>The boss flies over the right half of the street, beside the hero rather than in front of it.</summary>
    public const float Side = 4f;

    private static readonly Color Hull = Color.Hex(0x3B2A5C);
    private static readonly Color HullLight = Color.Hex(0x6A4FA3);
    private static readonly Color Eye = Color.Hex(0xFF2E4D);
    private const float MissileLook = 3f;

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
        // A glowing red ring round the nose: the marker that says "this is coming at you" at any distance.
        var halo = new SceneObject("Marker", root) { layer = CONSTANT.OBSTACLE_LAYER };
        halo.transform.localPosition = new Vector3(0f, 0f, 2.4f);
        var hr = halo.AddComponent<MeshRenderer>();
        hr.mesh = MarkerMesh();
        hr.sharedMaterial = Art.DangerMaterial;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = 0.8f;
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
        root.SetActive(false);
        return view;
    }

    private static Transform Spawner(SceneObject body, float x)
    {
        var s = new SceneObject("Spawner", body);
        s.transform.localPosition = new Vector3(x, -0.5f * DroneScale, 2.2f * DroneScale);
        return s.transform;
    }

    private static Mesh? drone, rotor, missile, marker;

    private static Mesh DroneMesh()
    {
        if (drone != null) return drone;
        var kit = new MeshKit("Drone")
            .Ball(Vector3.Zero, new Vector3(4.2f, 2.4f, 4.2f), Hull, sides: 10)
            .Ball(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1.6f, 3f), HullLight, sides: 10)
            .Ball(new Vector3(0f, -0.1f, 1.85f), new Vector3(1.4f, 1.1f, 0.8f), Color.Hex(0x1A1028), sides: 8)
            .Ball(new Vector3(0f, -0.1f, 2.15f), new Vector3(0.8f, 0.7f, 0.4f), Eye, sides: 8)
            .Tube(new Vector3(0f, 1.3f, 0f), new Vector3(0.4f, 0.8f, 0.4f), Art.Steel, sides: 6);
        for (int side = -1; side <= 1; side += 2)
        {
            kit.Box(new Vector3(side * 2.3f, -0.3f, 0f), new Vector3(1.6f, 0.35f, 0.6f), Art.Steel);
            kit.Tube(new Vector3(side * 3.1f, -0.5f, 0.8f), new Vector3(0.9f, 2.4f, 0.9f), Hull, new Vector3(90f, 0f, 0f), sides: 8);
            kit.Tube(new Vector3(side * 3.1f, -0.5f, 2.05f), new Vector3(0.6f, 0.2f, 0.6f), Art.HookOrange, new Vector3(90f, 0f, 0f), sides: 8);
            kit.Ball(new Vector3(side * 1.5f, -1.2f, 0f), new Vector3(0.5f, 0.9f, 0.5f), Art.Steel, sides: 6);
        }
        return drone = kit.Build();
    }

    private static Mesh RotorMesh() => rotor ??= new MeshKit("Rotor")
        .Box(Vector3.Zero, new Vector3(7f, 0.12f, 0.5f), Color.Hex(0xD6D9E0))
        .Box(Vector3.Zero, new Vector3(0.5f, 0.12f, 7f), Color.Hex(0xD6D9E0))
        .Ball(new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.3f, 0.6f), Eye, sides: 8).Build();

    private static Mesh MissileMesh() => missile ??= new MeshKit("Missile")
        .Tube(Vector3.Zero, new Vector3(0.5f, 1.8f, 0.5f), Color.Hex(0xECEFF4), new Vector3(90f, 0f, 0f))
        // The nose's base is sunk in the body.
        .Cone(new Vector3(0f, 0f, 1.15f), new Vector3(0.5f, 0.6f, 0.5f), Art.Danger, new Vector3(90f, 0f, 0f), capped: false)
        .Box(new Vector3(0f, 0f, -0.7f), new Vector3(1.1f, 0.08f, 0.4f), Art.Danger)
        .Box(new Vector3(0f, 0f, -0.7f), new Vector3(0.08f, 1.1f, 0.4f), Art.Danger).Build();

    // A hand's width on screen at most, often less: 24 segments keep it round, and 6 round its tube (with
    // vertices at its outer and inner edges, where the outline is) instead of the shared ring's 32 × 8.
    private static Mesh MarkerMesh() => marker ??= Shapes.Torus(2.2f, 0.35f, 24, 6);
}
