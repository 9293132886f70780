/*
 * Builds the hero's object tree and supplies the meshes his three parts can wear. Build puts
 * physics, collider, animator and view on a root object, and hangs under it a model whose legs,
 * body and head are separate renderers. The animation clips made in Poses move the model, legs and
 * head but not the root, so physics and looks stay apart. The part meshes are modelled in one
 * shared coordinate space, put together from basic shapes by Face, Torso and Pair plus the extras
 * of each variant, and kept in static caches. GameScene calls Build first and then hands the view
 * and the mesh arrays to the player controller.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Shop;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The hero: a figure of simple shapes whose head, body and legs each come from a list of parts (index 0 is
/// the "…_base" part every player owns), the rope, the hand joint, the rigid body and the animator poses.
/// </summary>
internal static class Hero
{
    public const string NAME = "Hero";
    /// <summary>The hero stands at the roof edge of the start building, here.</summary>
    public static readonly Vector3 StartPosition = new(0f, 62f, 0f);

    internal static readonly Color Skin = Color.Hex(0xF2C29B);
    private static readonly Color SkinDark = Color.Hex(0x9A6B4F);
    private static readonly Color Hair = Color.Hex(0x4A2F23);
    internal static readonly Color Eye = Color.Hex(0x1D1D28);

    /// <summary>
    /// Filled on first use and kept in statics, so a second Build in the same run reuses the meshes
    /// instead of building them again.
    /// </summary>
    private static Mesh[]? heads, bodies, legs;
    private static Mesh? grip;

    /// <summary>
    /// A part's place in the array is its index, so inserting one in the middle shifts those after
    /// it. Callers get the cached array itself, not a copy: writing to it changes it for everyone
    /// who reads it later.
    /// </summary>
    public static Mesh[] HeadMeshes => LazyInitializer.EnsureInitialized(ref heads, () => [HeadBase(), HeadCap(), HeadHelmet(), HeadBunny(), HeadRobot()]);
    public static Mesh[] BodyMeshes => LazyInitializer.EnsureInitialized(ref bodies, () => [BodyBase(), BodyJacket(), BodySuit(), BodyHero(), BodyRobot()]);
    public static Mesh[] LegMeshes => LazyInitializer.EnsureInitialized(ref legs, () => [LegsBase(), LegsShorts(), LegsBoots(), LegsStriped(), LegsRobot()]);

    /// <summary>The hero's object tree; the caller wires the returned view into the player controller.</summary>
    public static PlayerView Build()
    {
        // The layer matters: GameScene switches off solid contacts between this layer and layers 1
        // to 31, which leaves layer 0 as the solid scenery for the hero.
        var root = new SceneObject(NAME) { layer = CONSTANT.PLAYER_LAYER };
        root.transform.position = StartPosition;
        var rb = root.AddComponent<Rigidbody>();
        // Tuned by play: with gravity 10, a mass of 2 turns the release impulse of 100 into a 50 unit/s fling.
        rb.mass = 2f;
        // Without drag a fling keeps its forward speed, and only gravity bends the path.
        rb.drag = 0f;
        // Starts kinematic, so gravity does not pull him off the roof while he waits there.
        rb.isKinematic = true;
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = 0.45f;
        body.height = 2.2f;
        // Centred at 0.1 with height 2.2, the capsule reaches from -1.0 to 1.2, about from the
        // shoes to the head; the raised hand at 1.45 is outside it. It sits on the root, so the
        // bob, the hop and the fall of the clips do not move it.
        body.center = new Vector3(0f, 0.1f, 0f);

        var model = new SceneObject("Model", root) { layer = CONSTANT.PLAYER_LAYER };
        var legsPart = Part("Legs", model, LegMeshes[0]);
        var bodyPart = Part("Body", model, BodyMeshes[0]);
        var headPart = Part("Head", model, HeadMeshes[0]);

        // A child of the body part, so it follows every pose of the model. The offset matches the
        // raised hand that Torso draws at (0.36, 1.42, 0); move one and the other must follow.
        var hand = new SceneObject("Hand", bodyPart.gameObject);
        hand.transform.localPosition = new Vector3(0.34f, 1.45f, 0f);
        var joints = new SceneObject("HandJoints", hand);
        // This local hides the static field of the same name; the mesh itself comes from that
        // cache through GripMesh.
        var grip = joints.AddComponent<MeshRenderer>();
        grip.mesh = GripMesh();
        grip.sharedMaterial = Art.VertexColoured;
        // Only this child is switched off. The hand above it stays active, so the rope's anchor
        // exists whether or not the grip shows.
        joints.SetActive(false);

        var ropeObject = new SceneObject("Rope", root);
        var rope = ropeObject.AddComponent<LineRenderer>();
        // Thick enough to read against the facades at the rope's full length.
        rope.startWidth = 0.32f;
        rope.endWidth = 0.22f;
        rope.color = Color.Hex(0xFFF2CC);

        var view = root.AddComponent<PlayerView>();
        view.rb = rb;
        view.handJoints = joints;
        view.ropeTrail = rope;
        view.ropeTrailTransform = hand.transform;
        view.kVelocity = root.AddComponent<KinematicVelocity>();
        view.headMeshRenderer = headPart;
        view.bodyMeshRenderer = bodyPart;
        view.legMeshRenderer = legsPart;
        // The body part is not passed on because no clip turns it by itself: the hand keeps its
        // place on the model in every pose.
        view.anim = Poses(root, model.transform, legsPart.transform, headPart.transform);
        var outfit = root.AddComponent<HeroOutfit>();
        outfit.view = view;
        outfit.looks = Characters.Looks;
        // The showcase loads the characters by path; they are registered with the hero who wears them.
        Characters.Register();
        return view;
    }

    /// <summary>
    /// No offset is set, so the three parts share the model's origin and their meshes carry their
    /// own heights. A rotation therefore turns a part about y 0: for the legs that is the hips,
    /// while a pitched head also travels along a small arc.
    /// </summary>
    private static MeshRenderer Part(string name, SceneObject parent, Mesh mesh)
    {
        var part = new SceneObject(name, parent) { layer = CONSTANT.PLAYER_LAYER };
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Art.VertexColoured;
        return r;
    }

    // ---- poses ----

    private static Animator Poses(SceneObject root, Transform model, Transform legs, Transform head)
    {
        // Every clip sets the same four values: the model's rotation and position, the legs'
        // rotation and the head's. A new clip must set all four too, or it inherits what the clip
        // before it left there. The looping clips use sines that come back to their start as t
        // goes from 0 to 1, so the loop closes without a jump.
        var anim = root.AddComponent<Animator>();
        var hero = root.transform;
        var idle = anim.AddState("Idle", new AnimationClip("Idle", 1.6f, true, (_, t) =>
        {
            Pose(model, 0f, 0f);
            model.localPosition = new Vector3(0f, 0.04f * MathF.Sin(t * MathF.Tau), 0f);
            legs.localRotation = Quaternion.Identity;
            head.localRotation = MathX.Euler(0f, 12f * MathF.Sin(t * MathF.Tau), 0f);
        }));
        var dive = anim.AddState("Dive", new AnimationClip("Dive", 0.8f, true, (_, t) =>
        {
            Pose(model, 35f, 6f * MathF.Sin(t * MathF.Tau));
            model.localPosition = Vector3.Zero;
            // The legs kick twice for each roll of the body, swinging between -40 and -10 degrees.
            legs.localRotation = MathX.Euler(-25f + 15f * MathF.Sin(t * MathF.Tau * 2f), 0f, 0f);
            head.localRotation = MathX.Euler(-20f, 0f, 0f);
        }));
        var glide = anim.AddState("Glide", new AnimationClip("Glide", 1f, true, (_, t) =>
        {
            Pose(model, 55f, 0f);
            model.localPosition = Vector3.Zero;
            legs.localRotation = MathX.Euler(20f * MathF.Sin(t * MathF.Tau), 0f, 0f);
            head.localRotation = MathX.Euler(-35f, 0f, 0f);
        }));
        var swing = anim.AddState("Swing", new AnimationClip("Swing", 1.2f, true, (_, t) =>
        {
            // The figure hangs along the rope whatever roll the hang gives the body.
            var toHook = -hero.localPosition;
            // The local position is read as the offset from the hook, so this pose relies on the
            // hero being parented at the hook while he swings. Closer than 0.001 the direction is
            // meaningless, and normalising a zero vector would give NaN, so up is used instead.
            var along = toHook.LengthSquared() > 1e-6f ? Vector3.Normalize(toHook) : Vector3.UnitY;
            var hang = FromTo(Vector3.UnitY, along);
            // The inverse cancels the root's own rotation, leaving just the hang in the parent's
            // frame. At local position (0, -30, -30) the hook lies up and ahead, along is (0,
            // 0.71, 0.71), and the figure leans 45 degrees towards +Z.
            model.localRotation = Quaternion.Inverse(hero.localRotation) * hang;
            model.localPosition = Vector3.Zero;
            legs.localRotation = MathX.Euler(-30f + 12f * MathF.Sin(t * MathF.Tau), 0f, 0f);
            head.localRotation = MathX.Euler(-10f, 0f, 0f);
        }));
        var victory = anim.AddState("Victory", new AnimationClip("Victory", 0.7f, true, (_, t) =>
        {
            Pose(model, 0f, 0f);
            // The absolute sine gives one hop per loop: 0 at both ends and 0.6 at t 0.5.
            model.localPosition = new Vector3(0f, 0.6f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f);
            legs.localRotation = Quaternion.Identity;
            head.localRotation = MathX.Euler(-15f, 0f, 0f);
        }));
        var fallen = anim.AddState("Fallen", new AnimationClip("Fallen", 0.4f, false, (_, t) =>
        {
            // Does not loop. It ends at -85 degrees with the model 0.6 lower, so the figure lies
            // nearly flat near the ground instead of hovering at hip height.
            Pose(model, -85f * t, 0f);
            model.localPosition = new Vector3(0f, -0.6f * t, 0f);
            legs.localRotation = MathX.Euler(15f * t, 0f, 0f);
            head.localRotation = Quaternion.Identity;
        }));

        // Fallen, Victory, Swing and Dive can be entered from any state by their flag. The flag
        // names are the player controller's constants, which ties these states to what it sets.
        anim.AddAnyStateTransition(fallen).WhenBool(PlayerController.FALLEN, true);
        anim.AddAnyStateTransition(victory).WhenBool(PlayerController.VICTORY, true);
        anim.AddAnyStateTransition(swing).WhenBool(PlayerController.SWINGING, true);
        anim.AddAnyStateTransition(dive).WhenBool(PlayerController.FALL_HIGH, true);
        // Glide is reached only by leaving Swing or Dive when their flag drops, so it is the pose
        // between two hooks. No transition leads back to Idle, which is just the entry state.
        swing.To(glide).WhenBool(PlayerController.SWINGING, false);
        dive.To(glide).WhenBool(PlayerController.FALL_HIGH, false);
        anim.entryState = idle;
        return anim;
    }

    /// <summary>
    /// Sets the rotation only; the clip must set the position itself.
    /// </summary>
    private static void Pose(Transform model, float pitch, float roll) => model.localRotation = MathX.Euler(pitch, 0f, roll);

    /// <summary>
    /// The shortest rotation between two directions, both of which must have length 1 for the dot
    /// product to be the cosine. From up to +Z the dot is 0, the axis is +X and the angle 90
    /// degrees.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        // For nearly parallel or opposite directions the cross product shrinks to zero and its
        // normalised axis becomes useless or NaN. Opposite directions have no single shortest
        // turn, so a half turn about X is chosen.
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    // ---- heads: a face and something on top, each clearly its own silhouette ----

    internal static MeshKit Face(string name, Color skin)
        => new MeshKit(name)
            .Ball(new Vector3(0f, 0.95f, 0f), new Vector3(0.62f, 0.66f, 0.6f), skin)
            .Ball(new Vector3(-0.12f, 1.0f, 0.27f), new Vector3(0.09f), Eye, sides: 8)
            .Ball(new Vector3(0.12f, 1.0f, 0.27f), new Vector3(0.09f), Eye, sides: 8)
            .Ball(new Vector3(0f, 0.9f, 0.3f), new Vector3(0.08f, 0.07f, 0.06f), Color.Hex(0xE59C7C), sides: 8);

    /// <summary>
    /// The ball of 0.34 encloses the hand ball of 0.22 when shown, and the steel tube starts inside
    /// it and rises towards the rope.
    /// </summary>
    private static Mesh GripMesh() => LazyInitializer.EnsureInitialized(ref grip, () => new MeshKit("Grip").Ball(Vector3.Zero, new Vector3(0.34f), Art.HookOrange, sides: 10)
        .Tube(new Vector3(0f, 0.22f, 0f), new Vector3(0.1f, 0.35f, 0.1f), Art.Steel, sides: 6).Build());

    /// <summary>
    /// The hair is slightly wider than the skull and set back by 0.04, so it covers the crown while
    /// the eyes at z 0.27 stay in front of it.
    /// </summary>
    private static Mesh HeadBase() => Face("H_base", Skin)
        .Ball(new Vector3(0f, 1.12f, -0.04f), new Vector3(0.66f, 0.42f, 0.64f), Hair)
        .Box(new Vector3(0f, 1.13f, 0.2f), new Vector3(0.5f, 0.12f, 0.2f), Hair, new Vector3(-20f, 0f, 0f)).Build();

    private static Mesh HeadCap() => Face("H_cap", Skin)
        .Ball(new Vector3(0f, 1.14f, 0f), new Vector3(0.66f, 0.36f, 0.66f), Color.Hex(0xE53935))
        .Box(new Vector3(0f, 1.08f, 0.38f), new Vector3(0.5f, 0.05f, 0.34f), Color.Hex(0xB71C1C))
        .Ball(new Vector3(0f, 1.33f, 0f), new Vector3(0.1f), Color.white, sides: 10).Build();

    /// <summary>
    /// Starts from a bare kit, as the closed helmet hides the face. The visor reaches z 0.37, just
    /// past the shell's 0.36.
    /// </summary>
    private static Mesh HeadHelmet() => new MeshKit("H_helmet")
        .Ball(new Vector3(0f, 0.97f, 0f), new Vector3(0.74f, 0.74f, 0.72f), Color.Hex(0xFFD22E))
        .Box(new Vector3(0f, 0.98f, 0.3f), new Vector3(0.54f, 0.26f, 0.14f), Color.Hex(0x263859))
        .Box(new Vector3(0f, 1.32f, 0f), new Vector3(0.1f, 0.12f, 0.62f), Color.Hex(0xE65100)).Build();

    /// <summary>
    /// The pink inner ears reach z 0.06 and the white ones 0.04, so the pink shows from the front
    /// only.
    /// </summary>
    private static Mesh HeadBunny() => Face("H_bunny", Color.Hex(0xFFF5F7))
        .Ball(new Vector3(-0.15f, 1.5f, -0.02f), new Vector3(0.16f, 0.6f, 0.12f), Color.Hex(0xFFF5F7), new Vector3(0f, 0f, 10f))
        .Ball(new Vector3(0.15f, 1.5f, -0.02f), new Vector3(0.16f, 0.6f, 0.12f), Color.Hex(0xFFF5F7), new Vector3(0f, 0f, -10f))
        .Ball(new Vector3(-0.15f, 1.5f, 0.03f), new Vector3(0.08f, 0.42f, 0.06f), Color.Hex(0xFF9EC4), new Vector3(0f, 0f, 10f))
        .Ball(new Vector3(0.15f, 1.5f, 0.03f), new Vector3(0.08f, 0.42f, 0.06f), Color.Hex(0xFF9EC4), new Vector3(0f, 0f, -10f)).Build();

    private static Mesh HeadRobot() => new MeshKit("H_robot")
        .Box(new Vector3(0f, 0.95f, 0f), new Vector3(0.6f, 0.56f, 0.56f), Color.Hex(0xA9B4C2))
        .Box(new Vector3(0f, 0.98f, 0.28f), new Vector3(0.46f, 0.16f, 0.04f), Color.Hex(0x32F5FF))
        .Tube(new Vector3(0f, 1.33f, 0f), new Vector3(0.05f, 0.24f, 0.05f), Art.Steel, sides: 6)
        .Ball(new Vector3(0f, 1.48f, 0f), new Vector3(0.13f), Color.Hex(0xFF4D4D), sides: 10).Build();

    // ---- bodies: a torso, the rope arm raised to the hand point, the other arm down ----

    internal static MeshKit Torso(string name, Color shirt, Color sleeve, Color hand)
        => new MeshKit(name)
            .Box(new Vector3(0f, 0.28f, 0f), new Vector3(0.72f, 0.8f, 0.42f), shirt)
            .Tube(new Vector3(0.38f, 0.95f, 0f), new Vector3(0.2f, 0.85f, 0.2f), sleeve, new Vector3(0f, 0f, -4f), sides: 8)
            .Ball(new Vector3(0.36f, 1.42f, 0f), new Vector3(0.22f), hand, sides: 10)
            .Tube(new Vector3(-0.46f, 0.2f, 0f), new Vector3(0.2f, 0.72f, 0.2f), sleeve, new Vector3(0f, 0f, -12f), sides: 8)
            .Ball(new Vector3(-0.52f, -0.18f, 0f), new Vector3(0.21f), hand, sides: 10)
            .Tube(new Vector3(0f, 0.72f, 0f), new Vector3(0.24f, 0.12f, 0.24f), Skin, sides: 8);

    /// <summary>
    /// The torso's front is at z 0.21. Details on it start slightly inside and end outside, here
    /// 0.20 to 0.24, because faces in the same plane would flicker.
    /// </summary>
    private static Mesh BodyBase() => Torso("T_base", Color.Hex(0x2F80ED), Color.Hex(0x2F80ED), Skin)
        .Box(new Vector3(0f, 0.12f, 0.22f), new Vector3(0.4f, 0.2f, 0.04f), Color.Hex(0x1B5DBF)).Build();

    private static Mesh BodyJacket() => Torso("T_jacket", Color.Hex(0xE53935), Color.Hex(0xE53935), Skin)
        .Box(new Vector3(0f, 0.28f, 0.215f), new Vector3(0.12f, 0.8f, 0.02f), Color.white)
        .Box(new Vector3(0f, 0.62f, 0f), new Vector3(0.76f, 0.12f, 0.46f), Color.white).Build();

    /// <summary>
    /// Layered by depth: the shirt ends at z 0.225 and the tie at 0.24, so the tie stays on top.
    /// </summary>
    private static Mesh BodySuit() => Torso("T_suit", Color.Hex(0x23252F), Color.Hex(0x23252F), Skin)
        .Box(new Vector3(0f, 0.45f, 0.215f), new Vector3(0.22f, 0.45f, 0.02f), Color.white)
        .Box(new Vector3(0f, 0.42f, 0.23f), new Vector3(0.07f, 0.38f, 0.02f), Color.Hex(0xD32F2F)).Build();

    /// <summary>
    /// The tilt brings the cape's top close to the back and lets its lower edge stand away, clear
    /// of the legs' hips.
    /// </summary>
    private static Mesh BodyHero() => Torso("T_hero", Color.Hex(0x2ECC71), Color.Hex(0x2ECC71), Color.Hex(0xF1C40F))
        .Box(new Vector3(0f, 0.2f, -0.3f), new Vector3(0.7f, 1.0f, 0.05f), Color.Hex(0xC0392B), new Vector3(12f, 0f, 0f))
        .Ball(new Vector3(0f, 0.36f, 0.22f), new Vector3(0.28f, 0.28f, 0.05f), Color.Hex(0xF1C40F)).Build();

    private static Mesh BodyRobot() => Torso("T_robot", Color.Hex(0x8E9BAA), Color.Hex(0x5D6B7A), Color.Hex(0x5D6B7A))
        .Box(new Vector3(0f, 0.34f, 0.22f), new Vector3(0.34f, 0.26f, 0.04f), Color.Hex(0x32F5FF))
        .Ball(new Vector3(0.42f, 0.62f, 0f), new Vector3(0.24f), Color.Hex(0x5D6B7A), sides: 10)
        .Ball(new Vector3(-0.42f, 0.62f, 0f), new Vector3(0.24f), Color.Hex(0x5D6B7A), sides: 10).Build();

    // ---- legs ----

    /// <summary>Legs are straight tubes seen from the side: 8 sides shade as smoothly as more.</summary>
    internal const int LegSides = 8;

    /// <summary>
    /// The shoe size scales each shoe about its centre, not its sole: 1.35 lowers the sole from
    /// -1.06 to about -1.09. Above roughly 1.38 the two shoes would meet in the middle, as they are
    /// centred 0.18 from it and 0.13 wide to each side.
    /// </summary>
    internal static MeshKit Pair(string name, Color upper, Color shoe, float shoeSize = 1f)
        => new MeshKit(name)
            // The legs' ends are in the hips and the shoes.
            .Tube(new Vector3(-0.18f, -0.5f, 0f), new Vector3(0.26f, 0.9f, 0.26f), upper, sides: LegSides, capped: false)
            .Tube(new Vector3(0.18f, -0.5f, 0f), new Vector3(0.26f, 0.9f, 0.26f), upper, sides: LegSides, capped: false)
            .Box(new Vector3(-0.18f, -0.98f, 0.06f), new Vector3(0.26f, 0.16f, 0.4f) * shoeSize, shoe)
            .Box(new Vector3(0.18f, -0.98f, 0.06f), new Vector3(0.26f, 0.16f, 0.4f) * shoeSize, shoe)
            .Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.66f, 0.2f, 0.38f), upper);

    private static Mesh LegsBase() => Pair("L_base", Color.Hex(0x34495E), Color.Hex(0xF5F5F5)).Build();

    /// <summary>
    /// Built without Pair because the bare legs are thinner. The tubes can stay uncapped: their
    /// tops at -0.15 are within the shorts and their lower ends within the shoes.
    /// </summary>
    private static Mesh LegsShorts() => new MeshKit("L_shorts")
        .Tube(new Vector3(-0.18f, -0.55f, 0f), new Vector3(0.2f, 0.8f, 0.2f), SkinDark, sides: LegSides, capped: false)
        .Tube(new Vector3(0.18f, -0.55f, 0f), new Vector3(0.2f, 0.8f, 0.2f), SkinDark, sides: LegSides, capped: false)
        .Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.7f, 0.42f, 0.4f), Color.Hex(0xFF9800))
        .Box(new Vector3(-0.18f, -0.98f, 0.06f), new Vector3(0.26f, 0.16f, 0.4f), Color.Hex(0x00BCD4))
        .Box(new Vector3(0.18f, -0.98f, 0.06f), new Vector3(0.26f, 0.16f, 0.4f), Color.Hex(0x00BCD4)).Build();

    private static Mesh LegsBoots() => Pair("L_boots", Color.Hex(0x8E44AD), Color.Hex(0x3E2723), 1.35f)
        .Tube(new Vector3(-0.18f, -0.78f, 0f), new Vector3(0.32f, 0.34f, 0.32f), Color.Hex(0x3E2723))
        .Tube(new Vector3(0.18f, -0.78f, 0f), new Vector3(0.32f, 0.34f, 0.32f), Color.Hex(0x3E2723)).Build();

    private static Mesh LegsStriped()
    {
        var kit = Pair("L_striped", Color.Hex(0xFFFFFF), Color.Hex(0xE53935));
        for (int i = 0; i < 4; i++)
        {
            // The bands are centred at -0.25, -0.45, -0.65 and -0.85. The first starts just below
            // the hips and the last ends at -0.89, just above the shoes at -0.90; a fifth would
            // vanish into them.
            float y = -0.25f - i * 0.2f;
            // Bands as many-sided as the legs, so the legs' corners stay inside them.
            kit.Tube(new Vector3(-0.18f, y, 0f), new Vector3(0.28f, 0.08f, 0.28f), Color.Hex(0x1E88E5), sides: LegSides);
            kit.Tube(new Vector3(0.18f, y, 0f), new Vector3(0.28f, 0.08f, 0.28f), Color.Hex(0x1E88E5), sides: LegSides);
        }
        return kit.Build();
    }

    /// <summary>
    /// The feet are flatter but sit lower, so their soles are at -1.06 like those of the base legs.
    /// </summary>
    private static Mesh LegsRobot() => new MeshKit("L_robot")
        .Box(new Vector3(-0.18f, -0.5f, 0f), new Vector3(0.24f, 0.9f, 0.26f), Color.Hex(0x8E9BAA))
        .Box(new Vector3(0.18f, -0.5f, 0f), new Vector3(0.24f, 0.9f, 0.26f), Color.Hex(0x8E9BAA))
        .Ball(new Vector3(-0.18f, -0.5f, 0.1f), new Vector3(0.2f), Color.Hex(0x32F5FF), sides: 10)
        .Ball(new Vector3(0.18f, -0.5f, 0.1f), new Vector3(0.2f), Color.Hex(0x32F5FF), sides: 10)
        .Box(new Vector3(-0.18f, -0.99f, 0.04f), new Vector3(0.34f, 0.14f, 0.46f), Color.Hex(0x5D6B7A))
        .Box(new Vector3(0.18f, -0.99f, 0.04f), new Vector3(0.34f, 0.14f, 0.46f), Color.Hex(0x5D6B7A))
        .Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.66f, 0.2f, 0.38f), Color.Hex(0x5D6B7A)).Build();
}
