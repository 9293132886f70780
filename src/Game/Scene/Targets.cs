using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The target groups hung at the bottom of each swing, by pool index: 0 the level's last target with the
/// finish gate, 1 every target of the first level, 1 to 4 the others, 5 and 6 the stretches with the boss.
/// Each group has exactly one last ring, a little past the bottom so the release flings the hero upward.
/// Offsets are sideways (x) and along the swing (z) from its bottom; z stays within ±8 so every item lies
/// close to the swing circle of the shortest rope (35).
/// </summary>
internal static class Targets
{
    private enum Kind { Ring, Last, Coin, Finish }

    private readonly record struct Item(Kind kind, float x, float z);

    public static readonly Prefab[] Templates =
    [
        Group("Target_0", [Ring(-2.5f, -7f), Ring(2.5f, -7f), Coin(0f, -5f), Coin(0f, -3f), new(Kind.Finish, 0f, -1f), Last(0f, 7f)]),
        // Tuned by play: the whole first level is this group. The bottom of a swing passes in about 0.3 s, less
        // than a person's reaction, so its rings lie on one gentle diagonal a single slide takes; the zigzag
        // it replaced (-2.5, 0, 2) made a player who chased every ring with a slower hand miss the last one.
        Group("Target_1", [Ring(-2f, -7f), Coin(-1.15f, -4.3f), Ring(-0.3f, -1.5f), ..LeadIn(1.5f), Last(1.5f, 7f)]),
        // Tuned by play, the ramp before the boss: from the second level on the last rings hang across the
        // street (+3 and −3), so a player who leaves the finger where the last ring put it meets 6-unit side
        // swaps, and its first misses, before the boss. At +1.5 and −1 levels 1 to 4 were all but sure (98 %
        // to 100 % of still-finger runs) and the first boss the first test; now 94 % by level index 4.
        Group("Target_2", [Coin(-3f, -8f), Coin(-1f, -8f), Coin(1f, -8f), Coin(3f, -8f), Ring(-1.5f, -2f), ..LeadIn(3f), Last(3f, 7f)]),
        Group("Target_3", [Ring(3f, -8f), Ring(1.5f, -3f), Coin(-3f, -6f), Coin(-3f, -1f), ..LeadIn(-3f), Last(-3f, 7f)]),
        Group("Target_4", [Ring(-3.5f, -6f), Ring(3.5f, -6f), Ring(0f, 0f), ..LeadIn(-2.5f), Last(-2.5f, 7f)]),
        // The boss's groups: a missile comes down the line of the last ring before (where a player who leaves
        // the finger be hangs at the catch) and arrives in the flight after this group's last ring (the boss's
        // lead, in Boss), so the lines decide only the slide. At ±3.5 every other boss group was a 7-unit
        // swap that still-finger players missed more and more with each stretch (70 % finished level index 8,
        // 35 % index 20); at ±2.5 the swap is 5 units, within what the groups before the boss teach (85 %, 58 %).
        Group("Target_5", [Ring(2f, -6f), Coin(3.5f, -3f), Coin(3.5f, 0f), Coin(3.5f, 3f), Last(2.5f, 7f)]),
        Group("Target_6", [Ring(-2f, -7f), Coin(-3.5f, -2f), Coin(-3.5f, 1.5f), Coin(-3f, 4.5f), Last(-2.5f, 7f)]),
    ];

    /// <summary>
    /// Coins in a line leading into the last ring, from the swing's bottom on: whoever makes the group takes
    /// them, so a typical run of the first levels brings some 12 to 20 coins and a first 100-coin part comes
    /// after a handful of runs. The coins off that line are for the players who go for the bonus rings.
    /// </summary>
    private static Item[] LeadIn(float x) => [Coin(x, 1f), Coin(x, 3f), Coin(x, 5f)];

    private static Item Ring(float x, float z) => new(Kind.Ring, x, z);
    private static Item Last(float x, float z) => new(Kind.Last, x, z);
    private static Item Coin(float x, float z) => new(Kind.Coin, x, z);

    private static Prefab Group(string name, Item[] items) => new(name, () =>
    {
        var root = new SceneObject(name);
        var group = root.AddComponent<TargetsView>();
        var slots = new TargetView?[items.Length];
        for (int i = 0; i < items.Length; i++) slots[i] = Slot(root, items[i], i);
        group.targets = slots;
        return root;
    });

    private static TargetView Slot(SceneObject group, Item item, int index)
    {
        var slotObject = new SceneObject("Slot" + index, group);
        var slot = slotObject.AddComponent<TargetView>();
        var itemObject = new SceneObject(item.kind.ToString(), slotObject) { layer = CONSTANT.PLATFORM_LAYER };
        itemObject.transform.localPosition = new Vector3(item.x, 0f, item.z);
        var view = itemObject.AddComponent<TargetItemView>();
        var meshObject = new SceneObject("Mesh", itemObject) { layer = CONSTANT.PLATFORM_LAYER };
        var renderer = meshObject.AddComponent<MeshRenderer>();
        view.mr = renderer;
        view.meshObj = meshObject;
        slot.targetItem = itemObject;

        switch (item.kind)
        {
            case Kind.Ring:
            case Kind.Last:
                view.type = TargetType.TARGET;
                view.lastOne = item.kind == Kind.Last;
                renderer.mesh = RingMesh();
                renderer.sharedMaterial = view.lastOne ? Art.LastRingMaterial : Art.RingMaterial;
                if (view.lastOne) ColourSafeMarks.LastRing(meshObject);
                Trigger(itemObject, 1.5f);
                break;
            case Kind.Coin:
                view.type = TargetType.COIN;
                renderer.mesh = CoinMesh();
                renderer.sharedMaterial = Art.GoldMaterial;
                meshObject.AddComponent<YRotation>().rotationSpeed = 180f;
                Trigger(itemObject, 0.9f);
                break;
            case Kind.Finish:
                view.type = TargetType.FINISH;
                renderer.mesh = GateMesh();
                renderer.sharedMaterial = Art.VertexColoured;
                var banner = new SceneObject("Banner", meshObject);
                var br = banner.AddComponent<MeshRenderer>();
                br.mesh = MeshKit.Block(new Vector3(FinishWidth, 2.2f, 0.3f), 2.2f);
                br.sharedMaterial = Art.CheckerMaterial;
                banner.transform.localPosition = new Vector3(0f, FinishHeight * 0.5f + 0.6f, 0f);
                // The finish is entered with the camera about 14 short of the gate; from 12 on its posts would
                // sweep past the screen's corners while the result comes up.
                var hide = meshObject.AddComponent<HideWhenNear>();
                hide.renderers = [renderer, br];
                // The gate spans the street's flying width, so the finish cannot be steered past; its trigger
                // reaches on to the last ring, so a hook caught late (the hero already past the gate) still
                // finishes the level instead of releasing into a level that no longer has an end.
                var box = itemObject.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(FinishWidth, FinishHeight, FinishDepth);
                box.center = new Vector3(0f, 0f, FinishDepth * 0.5f - 0.6f);
                break;
        }
        return slot;
    }

    private const float FinishWidth = 18f;
    private const float FinishHeight = 9f;
    /// <summary>From the gate (z −1) to just past the last ring (z 7).</summary>
    private const float FinishDepth = 9.6f;

    private static void Trigger(SceneObject item, float radius)
    {
        var sphere = item.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
    }

    private static Mesh? coin, gate, ring;

    // Rings are the biggest round things in view and are flown through: 32 segments keep the ring round up
    // close. Around its tube 6 segments put vertices on the outer and inner edges, where the outline is seen
    // from the front, and shade as smoothly as 8 under the ring's glow.
    private static Mesh RingMesh() => LazyInitializer.EnsureInitialized(ref ring, () => Shapes.Torus(1.7f, 0.42f, 32, 6));

    /// <summary>A gold disc with a raised rim, facing along z.</summary>
    private static Mesh CoinMesh() => LazyInitializer.EnsureInitialized(ref coin, () => new MeshKit("Coin")
        .Tube(Vector3.Zero, new Vector3(1.3f, 0.2f, 1.3f), Art.Gold, new Vector3(90f, 0f, 0f))
        .Tube(Vector3.Zero, new Vector3(0.8f, 0.26f, 0.8f), Color.Hex(0xFFE27A), new Vector3(90f, 0f, 0f)).Build());

    /// <summary>Two posts and a top beam; the checkered banner is a child with its own texture.</summary>
    private static Mesh GateMesh() => LazyInitializer.EnsureInitialized(ref gate, () => new MeshKit("Gate")
        .Box(new Vector3(-FinishWidth * 0.5f, 0f, 0f), new Vector3(0.8f, FinishHeight + 2f, 0.8f), Color.Hex(0xF5F5F5))
        .Box(new Vector3(FinishWidth * 0.5f, 0f, 0f), new Vector3(0.8f, FinishHeight + 2f, 0.8f), Color.Hex(0xF5F5F5))
        .Ball(new Vector3(-FinishWidth * 0.5f, FinishHeight * 0.5f + 1.4f, 0f), new Vector3(1.2f), Art.RingLast, sides: 10)
        .Ball(new Vector3(FinishWidth * 0.5f, FinishHeight * 0.5f + 1.4f, 0f), new Vector3(1.2f), Art.RingLast, sides: 10).Build());
}
