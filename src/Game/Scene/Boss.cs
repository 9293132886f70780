using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Scene;

/// <summary>The boss drone with its two launchers, and the missile it fires (an obstacle on layer 11).</summary>
internal static class Boss
{
    /// <summary>Height and lead of the boss: a little above the swings' bottoms, far enough ahead to be seen whole.</summary>
    public static readonly Vector3 Distance = new(0f, 26f, 30f);
    /// <summary>The boss flies over the right half of the street, beside the hero rather than in front of it.</summary>
    public const float Side = 4f;

    private static readonly Color Hull = Color.Hex(0x3B2A5C);
    private static readonly Color HullLight = Color.Hex(0x6A4FA3);
    private static readonly Color Eye = Color.Hex(0xFF2E4D);

    public static readonly Prefab Missile = new("Missile", () =>
    {
        var root = new SceneObject("Missile") { layer = CONSTANT.OBSTACLE_LAYER };
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = MissileMesh();
        r.sharedMaterial = Art.VertexColoured;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = 0.8f;
        trigger.isTrigger = true;
        root.AddComponent<MissileView>();
        var trail = new SceneObject("Trail", root);
        trail.transform.localPosition = new Vector3(0f, 0f, -1.2f);
        trail.transform.localRotation = MathX.Euler(180f, 0f, 0f);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.maxParticles = 40;
        ps.emissionRate = 60f;
        ps.duration = 1f;
        ps.startLifetime = new FloatRange(0.2f, 0.4f);
        ps.startSpeed = new FloatRange(2f, 4f);
        ps.startSize = new FloatRange(0.3f, 0.6f);
        ps.startColor = Color.Hex(0xFFB14A);
        ps.colorOverLifetimeEnd = new Color(0.5f, 0.5f, 0.5f, 0f);
        ps.coneAngle = 12f;
        ps.shapeRadius = 0.15f;
        return root;
    });

    /// <summary>The boss object, inactive until the cadence brings it in.</summary>
    public static BossView Build()
    {
        var root = new SceneObject("Boss");
        root.transform.position = new Vector3(Side, Distance.Y, Distance.Z);
        var body = new SceneObject("Body", root);
        var r = body.AddComponent<MeshRenderer>();
        r.mesh = DroneMesh();
        r.sharedMaterial = Art.VertexColoured;
        var rotors = new SceneObject("Rotors", body);
        rotors.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var rr = rotors.AddComponent<MeshRenderer>();
        rr.mesh = RotorMesh();
        rr.sharedMaterial = Art.VertexColoured;
        rotors.AddComponent<YRotation>().rotationSpeed = 720f;

        var view = root.AddComponent<BossView>();
        view.mesh = body.transform;
        view.slide = body.AddComponent<LocalGlide>();
        view.missilePrefab = Missile;
        view.spawners = [Spawner(body, -3.1f), Spawner(body, 3.1f)];
        root.SetActive(false);
        return view;
    }

    private static Transform Spawner(SceneObject body, float x)
    {
        var s = new SceneObject("Spawner", body);
        s.transform.localPosition = new Vector3(x, -0.5f, 2.2f);
        return s.transform;
    }

    private static Mesh? drone, rotor, missile;

    private static Mesh DroneMesh()
    {
        if (drone != null) return drone;
        var kit = new MeshKit("Drone")
            .Ball(Vector3.Zero, new Vector3(4.2f, 2.4f, 4.2f), Hull)
            .Ball(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1.6f, 3f), HullLight)
            .Ball(new Vector3(0f, -0.1f, 1.85f), new Vector3(1.4f, 1.1f, 0.8f), Color.Hex(0x1A1028))
            .Ball(new Vector3(0f, -0.1f, 2.15f), new Vector3(0.8f, 0.7f, 0.4f), Eye)
            .Tube(new Vector3(0f, 1.3f, 0f), new Vector3(0.4f, 0.8f, 0.4f), Art.Steel);
        for (int side = -1; side <= 1; side += 2)
        {
            kit.Box(new Vector3(side * 2.3f, -0.3f, 0f), new Vector3(1.6f, 0.35f, 0.6f), Art.Steel);
            kit.Tube(new Vector3(side * 3.1f, -0.5f, 0.8f), new Vector3(0.9f, 2.4f, 0.9f), Hull, new Vector3(90f, 0f, 0f));
            kit.Tube(new Vector3(side * 3.1f, -0.5f, 2.05f), new Vector3(0.6f, 0.2f, 0.6f), Art.HookOrange, new Vector3(90f, 0f, 0f));
            kit.Ball(new Vector3(side * 1.5f, -1.2f, 0f), new Vector3(0.5f, 0.9f, 0.5f), Art.Steel);
        }
        return drone = kit.Build();
    }

    private static Mesh RotorMesh() => rotor ??= new MeshKit("Rotor")
        .Box(Vector3.Zero, new Vector3(7f, 0.12f, 0.5f), Color.Hex(0xD6D9E0))
        .Box(Vector3.Zero, new Vector3(0.5f, 0.12f, 7f), Color.Hex(0xD6D9E0))
        .Ball(new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.3f, 0.6f), Eye).Build();

    private static Mesh MissileMesh() => missile ??= new MeshKit("Missile")
        .Tube(Vector3.Zero, new Vector3(0.5f, 1.8f, 0.5f), Color.Hex(0xECEFF4), new Vector3(90f, 0f, 0f))
        .Cone(new Vector3(0f, 0f, 1.15f), new Vector3(0.5f, 0.6f, 0.5f), Art.Danger, new Vector3(90f, 0f, 0f))
        .Box(new Vector3(0f, 0f, -0.7f), new Vector3(1.1f, 0.08f, 0.4f), Art.Danger)
        .Box(new Vector3(0f, 0f, -0.7f), new Vector3(0.08f, 1.1f, 0.4f), Art.Danger).Build();
}
