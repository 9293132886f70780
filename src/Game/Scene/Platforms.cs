using System.Collections.Concurrent;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The street: the start platform and the platform templates laid end to end along z. Each template is a
/// stretch of street with box buildings on both sides, hooks on arms reaching over the street, and on some
/// a mine (an obstacle) or a laser curtain (a fail trigger) beside the swing or in the flight path.
/// </summary>
internal static class Platforms
{
    /// <summary>The street surface. Hooks are only reachable above y = 0 (the reach rule), so the drop below is the point of no return.</summary>
    public const float GroundY = -30f;
    public const float StreetHalfWidth = 14f;

    /// <summary>
    /// The first hook: a little below the hero's roof and 36 ahead. It is in reach the moment the run starts,
    /// so the first swing is a long arc down to a bottom about 16 above the reach floor.
    /// </summary>
    public static readonly Vector3 FirstHook = new(2.5f, 54f, 36f);

    /// <summary>
    /// How far out the mines hang, tuned by play. At 2.6 they sat on the lines of the side last rings, in the
    /// flight just after them, and leaving a mine's way took players off the next rings: a steady player
    /// finished 88 % of level index 4 and 71 % of index 5, a third of those failures a mine (100 % and 95 %
    /// at 4.5). At 4.5 a mine reaches in to 2.65: a hazard for whoever flies out on the ±3 lines, who steps
    /// in a little; a hero on the boss's ±2.5 lines passes it.
    /// </summary>
    private const float MineX = 4.5f;

    public static readonly Prefab[] Templates =
    [
        Template("Avenue", 70f, t =>
        {
            Side(t, -1, 0f, [(70f, 95f, 16f)], 0);
            Side(t, 1, 0f, [(30f, 110f, 14f), (40f, 84f, 18f)], 1);
            Hook(t, -2.5f, 56f, 35f);
        }),
        Template("Twins", 120f, t =>
        {
            Side(t, -1, 0f, [(60f, 120f, 15f), (60f, 100f, 15f)], 2);
            Side(t, 1, 0f, [(60f, 104f, 15f), (60f, 126f, 15f)], 2);
            Hook(t, 2.5f, 56f, 30f);
            Hook(t, -2.5f, 54f, 92f);
        }),
        Template("HighRise", 75f, t =>
        {
            Side(t, -1, 0f, [(35f, 130f, 18f), (40f, 96f, 14f)], 3);
            Side(t, 1, 0f, [(75f, 140f, 20f)], 4);
            Hook(t, 2.5f, 60f, 38f);
            // Hangs where a high fling from the last hook passes on the left.
            Mine(t, new Vector3(-MineX, 27f, 8f));
        }),
        Template("Lasers", 70f, t =>
        {
            Side(t, -1, 0f, [(70f, 100f, 16f)], 5);
            Side(t, 1, 0f, [(25f, 88f, 14f), (45f, 112f, 16f)], 0);
            Hook(t, -3f, 54f, 35f);
            // A curtain on the right, just before the swing's bottom: steering wide to the right drops the hero.
            Laser(t, 5.5f, 10f, -6f, 30f, 27f);
        }),
        Template("Market", 80f, t =>
        {
            Side(t, -1, 0f, [(40f, 78f, 14f), (40f, 90f, 18f)], 6);
            Side(t, 1, 0f, [(80f, 96f, 16f)], 3);
            Hook(t, 3f, 53f, 42f);
            Mine(t, new Vector3(MineX, 19f, 72f));
        }),
        Template("Gantry", 90f, t =>
        {
            Side(t, -1, 0f, [(45f, 115f, 15f), (45f, 92f, 15f)], 1);
            Side(t, 1, 0f, [(45f, 98f, 15f), (45f, 118f, 15f)], 5);
            Gantry(t, 60f, 45f);
            Hook(t, 0f, 58f, 45f, armed: false);
            Laser(t, -10f, -6f, -6f, 34f, 37f);
            Laser(t, 6f, 10f, -6f, 34f, 37f);
        }),
        Template("Plaza", 65f, t =>
        {
            Side(t, -1, 0f, [(65f, 86f, 20f)], 4);
            Side(t, 1, 0f, [(30f, 100f, 14f), (35f, 80f, 14f)], 6);
            Hook(t, -2f, 55f, 30f);
            Mine(t, new Vector3(-MineX, 22f, 58f));
        }),
    ];

    /// <summary>The start platform: the hero's roof, the first hook, and a long building that slides into place at the first catch.</summary>
    public static PlatformView BuildStart(SceneObject parent, out Transform firstLongBuilding)
    {
        var root = new SceneObject("StartPlatform", parent);
        var view = root.AddComponent<PlatformView>();
        view.size = GameScene.FirstPlatformZ;
        Ground(root, -120f, GameScene.FirstPlatformZ);
        // The start building ends just behind the hero's heels, so the start jump clears it; its roof is
        // level with the hero's soles.
        float roofTop = Hero.StartPosition.Y - 1.05f;
        Building(root, new Vector3(12f, roofTop - 0.8f - GroundY, 40f), new Vector3(0f, 0f, -0.7f - 20f), 0, true);
        Side(root, -1, -120f, [(60f, 90f, 16f), (60f, 112f, 14f)], 2);
        Side(root, 1, -120f, [(60f, 96f, 16f), (60f, 120f, 18f)], 5);
        // It slides into place at the first catch, so it stays out of the still parts' batch.
        int stillBefore = stillParts.Count;
        var longBuilding = Building(root, new Vector3(18f, 104f, 110f), new Vector3(-StreetHalfWidth - 9f, 0f, 0f), 3, false);
        stillParts.RemoveRange(stillBefore, stillParts.Count - stillBefore);
        longBuilding.transform.localPosition = new Vector3(-StreetHalfWidth - 9f, 0f, -60f);
        firstLongBuilding = longBuilding.transform;
        Side(root, 1, 0f, [(GameScene.FirstPlatformZ, 102f, 15f)], 1);
        view.hooks = [Hook(root, FirstHook.X, FirstHook.Y, FirstHook.Z)];
        StartBatch.Combine(root, stillParts);
        hooksBeingBuilt.Clear();
        stillParts.Clear();
        return view;
    }

    private static readonly StaticBatch StartBatch = new("StartPlatform");

    private static Prefab Template(string name, float size, Action<SceneObject> fill)
    {
        var batch = new StaticBatch(name);
        return new(name, () => Build(name, size, fill, batch));
    }

    private static SceneObject Build(string name, float size, Action<SceneObject> fill, StaticBatch batch)
    {
        var root = new SceneObject(name);
        var view = root.AddComponent<PlatformView>();
        view.size = size;
        Ground(root, 0f, size);
        fill(root);
        view.hooks = hooksBeingBuilt.ToArray();
        view.obstacles = obstaclesBeingBuilt.ToArray();
        batch.Combine(root, stillParts);
        // Emptied after each build, so they never hold on to a scene (nor its engine) once it is gone.
        hooksBeingBuilt.Clear();
        obstaclesBeingBuilt.Clear();
        stillParts.Clear();
        return root;
    }

    private static List<Transform> hooksBeingBuilt => GameState.Current.hooksBeingBuilt;
    private static List<SceneObject> obstaclesBeingBuilt => GameState.Current.obstaclesBeingBuilt;
    /// <summary>The renderers of the parts that never move against their block: drawn merged, per material.</summary>
    private static List<MeshRenderer> stillParts => GameState.Current.stillPartsBeingBuilt;

    private static MeshRenderer Still(MeshRenderer r)
    {
        stillParts.Add(r);
        return r;
    }

    // ---- pieces ----

    /// <summary>Asphalt between the pavements, from <paramref name="zFrom"/> to <paramref name="zTo"/>.</summary>
    private static void Ground(SceneObject parent, float zFrom, float zTo)
    {
        float length = zTo - zFrom;
        var street = new SceneObject("Street", parent);
        street.transform.localPosition = new Vector3(0f, GroundY - 1f, zFrom + length * 0.5f);
        var r = Still(street.AddComponent<MeshRenderer>());
        r.mesh = MeshKit.Block(new Vector3(StreetHalfWidth * 2f, 2f, length), 28f);
        r.sharedMaterial = Art.AsphaltMaterial;
        var solid = street.AddComponent<BoxCollider>();
        solid.size = new Vector3(StreetHalfWidth * 2f + 40f, 2f, length);
        for (int side = -1; side <= 1; side += 2)
        {
            var walk = new SceneObject("Pavement", parent);
            walk.transform.localPosition = new Vector3(side * (StreetHalfWidth + 2f), GroundY - 0.6f, zFrom + length * 0.5f);
            var w = Still(walk.AddComponent<MeshRenderer>());
            w.mesh = MeshKit.Block(new Vector3(4f, 2f, length), 4f);
            w.sharedMaterial = Art.PavementMaterial;
        }
    }

    /// <summary>A row of buildings on one side (−1 left, +1 right): (length, height above the street, width).</summary>
    private static void Side(SceneObject parent, int side, float zFrom, (float length, float height, float width)[] row, int colour)
    {
        float z = zFrom;
        for (int i = 0; i < row.Length; i++)
        {
            var (length, height, width) = row[i];
            var centre = new Vector3(side * (StreetHalfWidth + 4f + width * 0.5f), 0f, z + length * 0.5f);
            // A small gap between neighbours reads as two buildings, not one long wall.
            Building(parent, new Vector3(width, height, length - 1.5f), centre, colour + i, true);
            z += length;
        }
    }

    /// <summary>A box building standing on the street; <paramref name="foot"/> is the centre of its footprint.</summary>
    private static SceneObject Building(SceneObject parent, Vector3 size, Vector3 foot, int colour, bool solid)
    {
        var b = new SceneObject("Building", parent);
        b.transform.localPosition = foot;
        var body = new SceneObject("Body", b);
        body.transform.localPosition = new Vector3(0f, GroundY + size.Y * 0.5f, 0f);
        var r = Still(body.AddComponent<MeshRenderer>());
        r.mesh = MeshKit.Block(size, 4f);
        r.sharedMaterial = Art.Facade(colour);
        if (solid) body.AddComponent<BoxCollider>().size = size;
        var roof = new SceneObject("Roof", b);
        roof.transform.localPosition = new Vector3(0f, GroundY + size.Y + 0.4f, 0f);
        var rr = Still(roof.AddComponent<MeshRenderer>());
        rr.mesh = MeshKit.Block(new Vector3(size.X + 0.8f, 0.8f, size.Z + 0.8f), 1e6f);
        rr.sharedMaterial = Art.PavementMaterial;
        return b;
    }

    /// <summary>A hook at (x, y, z) on an arm from the nearer side of the street. The hook is the rope's pivot.</summary>
    private static Transform Hook(SceneObject parent, float x, float y, float z, bool armed = true)
    {
        if (armed)
        {
            int side = x < 0f ? -1 : 1;
            float from = side * (StreetHalfWidth + 4f);
            float length = MathF.Abs(from - x) + 1f;
            var arm = new SceneObject("Arm", parent);
            arm.transform.localPosition = new Vector3((from + x) * 0.5f, y + 1.6f, z);
            var ar = Still(arm.AddComponent<MeshRenderer>());
            ar.mesh = ArmMesh(length);
            ar.sharedMaterial = Art.VertexColoured;
        }
        var hook = new SceneObject("Hook", parent);
        hook.transform.localPosition = new Vector3(x, y, z);
        var hr = hook.AddComponent<MeshRenderer>();
        hr.mesh = HookMesh();
        hr.sharedMaterial = Art.HookMaterial;
        hook.transform.EnsureChildCapacity(1); // the hero hangs from it during a swing
        hooksBeingBuilt.Add(hook.transform);
        return hook.transform;
    }

    /// <summary>A steel bridge across the street carrying a centre hook.</summary>
    private static void Gantry(SceneObject parent, float y, float z)
    {
        var beam = new SceneObject("Gantry", parent);
        beam.transform.localPosition = new Vector3(0f, y, z);
        var r = Still(beam.AddComponent<MeshRenderer>());
        r.mesh = GantryMesh();
        r.sharedMaterial = Art.VertexColoured;
    }

    /// <summary>A spiked mine on a chain: an obstacle that knocks the hero out.</summary>
    private static void Mine(SceneObject parent, Vector3 position)
    {
        var chain = new SceneObject("Chain", parent);
        chain.transform.localPosition = position + new Vector3(0f, 14f, 0f);
        var cr = Still(chain.AddComponent<MeshRenderer>());
        cr.mesh = ChainMesh();
        cr.sharedMaterial = Art.SteelMaterial;

        var mine = new SceneObject("Mine", parent) { layer = CONSTANT.OBSTACLE_LAYER };
        mine.transform.localPosition = position;
        var r = mine.AddComponent<MeshRenderer>();
        r.mesh = MineMesh();
        r.sharedMaterial = Art.VertexColoured;
        var trigger = mine.AddComponent<SphereCollider>();
        trigger.radius = 1.4f;
        trigger.isTrigger = true;
        mine.AddComponent<YRotation>().rotationSpeed = 90f;
        ColourSafeMarks.Hazard(mine);
        obstaclesBeingBuilt.Add(mine);
    }

    /// <summary>A curtain of laser beams across [xMin, xMax] × [yMin, yMax] at depth z: a fail trigger.</summary>
    private static void Laser(SceneObject parent, float xMin, float xMax, float yMin, float yMax, float z)
    {
        var curtain = new SceneObject("Laser", parent) { layer = CONSTANT.RUBY_LAYER };
        curtain.transform.localPosition = new Vector3((xMin + xMax) * 0.5f, (yMin + yMax) * 0.5f, z);
        var size = new Vector3(xMax - xMin, yMax - yMin, 0.6f);
        var trigger = curtain.AddComponent<BoxCollider>();
        trigger.size = size;
        trigger.isTrigger = true;
        var beams = curtain.AddComponent<MeshRenderer>();
        beams.mesh = LaserMesh(size);
        beams.sharedMaterial = Art.LaserMaterial;
        // Emitter posts at both ends of the curtain.
        var posts = new SceneObject("Posts", curtain);
        var pr = Still(posts.AddComponent<MeshRenderer>());
        pr.mesh = PostsMesh(size);
        pr.sharedMaterial = Art.VertexColoured;
    }

    // ---- meshes, made once ----

    // Made once for the app's run, not per copy or per scene load: a reload then neither builds nor uploads
    // them again. Shared by every engine of the process, which may build scenes side by side.
    private static Mesh? hookMesh, mineMesh, chainMesh, gantryMesh;
    private static readonly ConcurrentDictionary<float, Mesh> armMeshes = new();
    private static readonly ConcurrentDictionary<Vector3, Mesh> laserMeshes = new();
    private static readonly ConcurrentDictionary<Vector3, Mesh> postsMeshes = new();

    // Its ring is a hand's width on screen: 12 segments around still read round there, and its hub, half
    // hidden in the ring, needs fewer still. Four to six hooks are in view at once: this is the prop the
    // renderer draws most (some 270 triangles each, down from 490).
    private static Mesh HookMesh() => LazyInitializer.EnsureInitialized(ref hookMesh, () => new MeshKit("Hook")
        .Add(Shapes.Torus(0.55f, 0.16f, 12, 6), Vector3.Zero, Vector3.One, Color.white, new Vector3(0f, 90f, 0f))
        .Add(Shapes.Sphere(0.25f, 8, 6), Vector3.Zero, Vector3.One, Color.white)
        .Tube(new Vector3(0f, 0.9f, 0f), new Vector3(0.22f, 1.4f, 0.22f), Color.Hex(0x6B7080)).Build());

    private static Mesh ArmMesh(float length)
    {
        if (armMeshes.TryGetValue(length, out var m)) return m;
        var kit = new MeshKit("Arm")
            .Box(Vector3.Zero, new Vector3(length, 0.6f, 0.7f), Art.Steel)
            .Box(new Vector3(0f, 0.38f, 0f), new Vector3(length, 0.16f, 0.8f), Art.HookOrange);
        // Struts every few units make the arm read as a truss.
        for (float x = -length * 0.5f + 1f; x < length * 0.5f; x += 2.5f)
            kit.Box(new Vector3(x, -0.1f, 0f), new Vector3(0.18f, 0.9f, 0.9f), Color.Hex(0x2A2E38), new Vector3(0f, 0f, 35f));
        return armMeshes[length] = kit.Build();
    }

    private static Mesh MineMesh()
    {
        if (mineMesh != null) return mineMesh;
        // A mine can pass close to the camera: the ball keeps its sides, the spikes need fewer, and their bases
        // are sunk in the ball.
        var kit = new MeshKit("Mine").Ball(Vector3.Zero, new Vector3(2.2f), Color.Hex(0x2B2D3A));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var dir = new Vector3(MathF.Cos(a * MathX.Deg2Rad), 0f, MathF.Sin(a * MathX.Deg2Rad));
            kit.Cone(dir * 1.2f, new Vector3(0.5f, 0.9f, 0.5f), Art.Danger, new Vector3(0f, -a, -90f), sides: 8, capped: false);
        }
        kit.Cone(new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.9f, 0.5f), Art.Danger, sides: 8, capped: false);
        kit.Cone(new Vector3(0f, -1.2f, 0f), new Vector3(0.5f, 0.9f, 0.5f), Art.Danger, new Vector3(180f, 0f, 0f), sides: 8, capped: false);
        return LazyInitializer.EnsureInitialized(ref mineMesh, () => kit.Build());
    }

    private static Mesh GantryMesh() => LazyInitializer.EnsureInitialized(ref gantryMesh, () => new MeshKit("Gantry")
        .Box(Vector3.Zero, new Vector3(StreetHalfWidth * 2f + 8f, 1.4f, 2.2f), Art.Steel)
        .Box(new Vector3(0f, 1.1f, 0f), new Vector3(StreetHalfWidth * 2f + 8f, 0.4f, 0.5f), Art.HookOrange)
        .Tube(new Vector3(0f, -0.6f, 0f), new Vector3(0.3f, 1.2f, 0.3f), Art.Steel).Build());

    /// <summary>Emitter posts at both ends of a laser curtain of <paramref name="size"/>.</summary>
    private static Mesh PostsMesh(Vector3 size)
    {
        if (postsMeshes.TryGetValue(size, out var m)) return m;
        var kit = new MeshKit("Posts");
        for (int end = -1; end <= 1; end += 2)
        {
            var x = end * size.X * 0.5f;
            // Thin posts, so the curtain reads as beams between emitters and not as the rails of a ladder.
            kit.Box(new Vector3(x, 0f, 0f), new Vector3(0.25f, size.Y + 1f, 0.25f), Art.Steel);
            // Red emitter heads at each end of the post: the curtain's edge shows from afar.
            kit.Box(new Vector3(x, size.Y * 0.5f + 0.6f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Art.Danger);
            kit.Box(new Vector3(x, -size.Y * 0.5f - 0.6f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Art.Danger);
        }
        return postsMeshes[size] = kit.Build();
    }

    private static Mesh ChainMesh() => LazyInitializer.EnsureInitialized(ref chainMesh, () => new MeshKit("Chain")
        .Tube(Vector3.Zero, new Vector3(0.16f, 26f, 0.16f), Color.white, sides: 6).Build());

    private static Mesh LaserMesh(Vector3 size)
    {
        if (laserMeshes.TryGetValue(size, out var m)) return m;
        var kit = new MeshKit("Laser");
        // Each beam is a hot core in a faint halo, so the curtain glows as a barrier rather than reading as rungs.
        var halo = Color.white.WithAlpha(0.4f);
        for (float y = -size.Y * 0.5f + 1f; y < size.Y * 0.5f; y += 3f)
        {
            kit.Box(new Vector3(0f, y, 0f), new Vector3(size.X, 1f, 0.6f), halo);
            kit.Box(new Vector3(0f, y, 0f), new Vector3(size.X, 0.26f, 0.26f), Color.white);
        }
        return laserMeshes[size] = kit.Build();
    }
}
