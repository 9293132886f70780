/*
 * Drives the engine's physics through small scenes and checks motion, trigger and collision
 * entries, layer rules, overlap and ray queries, and the allocations of a step. A test calls
 * NewEngine first, because scene objects attach to the runtime without being handed it. It then
 * builds objects with Body, AddShape and Trigger, moves them by hand or by velocity, and lets time
 * pass with Frames. Contacts components on those objects collect the callbacks, and the assertions
 * read their lists. The time step and the log are static, so NewEngine sets them afresh.
 */
using System.Diagnostics;
using System.Numerics;
using TetherGlide.Engine;
using Xunit.Abstractions;

namespace TetherGlide.Engine.Tests;

public class PhysicsTests(ITestOutputHelper output)
{
    /// <summary>
    /// A frame of this length runs one physics step, because NewEngine gives
    /// GameTime.fixedDeltaTime the same value. Frame counts in the tests rely on it: 50 frames are
    /// one second.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Records the contacts its object receives; an optional hook runs inside the callback.</summary>
    private sealed class Contacts : Behaviour
    {
        public readonly List<Collider> triggers = new();
        public readonly List<Collision> collisions = new();
        public Action<Collider>? onTrigger;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Recorded before the hook runs, so the entry counts even if the hook throws or
            // destroys objects.
            triggers.Add(other);
            onTrigger?.Invoke(other);
        }

        protected internal override void OnCollisionEnter(Collision contact) => collisions.Add(contact);
    }

    private static Runtime NewEngine()
    {
        Log.ClearMemory();
        var engine = new Runtime();
        GameTime.fixedDeltaTime = Step;
        return engine;
    }

    private static void Frames(Runtime engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Frame(Step);
    }

    /// <summary>
    /// Adds no collider, so the body touches nothing until the caller gives it a shape. The
    /// position is set before the Rigidbody is added.
    /// </summary>
    private static SceneObject Body(string name, Vector3 position, bool kinematic, out Rigidbody body)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        body = obj.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        return obj;
    }

    /// <summary>
    /// Any name other than sphere and box gives a capsule, which is twice as tall as the other two.
    /// </summary>
    private static Collider AddShape(SceneObject obj, string shape)
    {
        switch (shape)
        {
            case "sphere": return obj.AddComponent<SphereCollider>(); // radius 0.5
            case "box": return obj.AddComponent<BoxCollider>(); // 1 x 1 x 1
            default:
                var capsule = obj.AddComponent<CapsuleCollider>(); // radius 0.5, height 2, upright
                return capsule;
        }
    }

    /// <summary>
    /// The collider is a unit box, so the scale is its size in world units: a z scale of 0.5 spans
    /// 0.25 either side of the position.
    /// </summary>
    private static SceneObject Trigger(string name, Vector3 position, Vector3 scale, int layer = 0)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        obj.transform.localScale = scale;
        obj.AddComponent<BoxCollider>().isTrigger = true;
        return obj;
    }

    [Fact]
    public void DynamicBody_FallsUnderGravity_TakesImpulses_AndOnlyDynamicBodiesMove()
    {
        var engine = NewEngine();
        var faller = Body("Faller", new Vector3(0, 10, 0), false, out var falling);
        falling.mass = 2;
        var still = Body("Still", new Vector3(5, 10, 0), true, out var kinematic);
        var floater = Body("Floating", new Vector3(-5, 10, 0), false, out var floating);
        floating.useGravity = false;

        kinematic.AddForce(new Vector3(0, 100, 0)); // kinematic bodies ignore forces
        Frames(engine, 50); // one second

        // Gravity adds -9.81 × 0.02 in each of 50 steps, whatever the mass. The drop checked next
        // is 5.003 rather than 4.905, so three decimals tell the two formulas apart.
        Assert.Equal(-9.81f, falling.velocity.Y, 3);
        // Semi-implicit Euler: the drop is g·dt²·n(n+1)/2, slightly more than g·t²/2.
        Assert.Equal(10f - 9.81f * Step * Step * 50 * 51 / 2, faller.transform.position.Y, 3);
        Assert.Equal(new Vector3(5, 10, 0), still.transform.position);
        Assert.Equal(Vector3.Zero, kinematic.velocity);
        Assert.Equal(new Vector3(-5, 10, 0), floater.transform.position);

        falling.velocity = Vector3.Zero;
        // The mass divides the momentum at once: 4 / 2 gives 2, with no frame in between.
        falling.AddForce(new Vector3(0, 0, 4)); // an instant change of momentum
        Assert.Equal(new Vector3(0, 0, 2), falling.velocity);

        engine.physics.gravity = Vector3.Zero;
        falling.drag = 1;
        var z = faller.transform.position.Z;
        Frames(engine, 50);
        // Each step divides the speed by 1 + drag × step, so 50 steps leave 2 / 1.02^50, about
        // 0.743. The divisor is positive, so the sign cannot change.
        Assert.Equal(2f / MathF.Pow(1f + Step, 50), falling.velocity.Z, 3); // damped, never reversed
        Assert.True(faller.transform.position.Z > z);

        falling.isKinematic = true; // stops and drops the velocity
        Assert.Equal(Vector3.Zero, falling.velocity);
    }

    /// <summary>
    /// An entry is the change from apart to overlapping, not the state of being inside. The hero is
    /// moved through its transform, and a frame must follow each move for the step to see it.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void TriggerEntry_FiresOncePerEntry_OnBothSides(string moverShape)
    {
        var engine = NewEngine();
        var ring = Trigger("Ring", Vector3.Zero, new Vector3(2, 2, 0.5f));
        var ringLog = ring.AddComponent<Contacts>();
        var hero = Body("Hero", new Vector3(0, 0, -3), true, out _);
        var heroCollider = AddShape(hero, moverShape);
        var heroLog = hero.AddComponent<Contacts>();
        Frames(engine, 2);
        Assert.Empty(heroLog.triggers);

        hero.transform.position = Vector3.Zero;
        Frames(engine, 1);
        Assert.Equal(new Collider[] { ring.GetComponent<Collider>()! }, heroLog.triggers);
        Assert.Equal(new[] { heroCollider }, ringLog.triggers);

        Frames(engine, 5); // staying inside does not fire again
        hero.transform.position = new Vector3(0, 0.2f, 0.1f);
        Frames(engine, 2);
        Assert.Single(heroLog.triggers);

        // This frame apart ends the overlap; without it the return would look like staying inside.
        hero.transform.position = new Vector3(0, 0, 3);
        Frames(engine, 1);
        hero.transform.position = Vector3.Zero;
        Frames(engine, 1);
        Assert.Equal(2, heroLog.triggers.Count);
        Assert.Equal(2, ringLog.triggers.Count);
    }

    [Fact]
    public void IgnoredLayerPair_NeverTriggers_UntilCollisionIsRestored()
    {
        var engine = NewEngine();
        var fail = Trigger("Fail", Vector3.Zero, Vector3.One, layer: 10);
        var item = Trigger("Item", Vector3.Zero, Vector3.One, layer: 9);
        var hero = Body("Hero", new Vector3(0, 0, -3), true, out _);
        hero.layer = 8;
        hero.AddComponent<SphereCollider>();
        var heroLog = hero.AddComponent<Contacts>();

        // The order of the two layers does not matter, so the rule is set one way round and read
        // the other.
        engine.physics.IgnoreLayerCollision(8, 10);
        Assert.True(engine.physics.GetIgnoreLayerCollision(10, 8));
        Assert.False(engine.physics.GetIgnoreLayerCollision(8, 9));

        hero.transform.position = Vector3.Zero;
        Frames(engine, 3);
        Assert.Equal(new Collider[] { item.GetComponent<Collider>()! }, heroLog.triggers);

        engine.physics.IgnoreLayerCollision(10, 8, false);
        Assert.False(engine.physics.GetIgnoreLayerCollision(8, 10));
        // The hero has not moved. Lifting the rule turns the existing overlap with Fail into a new
        // entry, while the pair with Item, already inside, stays silent.
        Frames(engine, 1);
        Assert.Equal(new Collider[] { item.GetComponent<Collider>()!, fail.GetComponent<Collider>()! }, heroLog.triggers);
        // Layers run from 0 to 31, one for each bit of the masks that Raycast takes.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// IgnoreSolidContacts is narrower than IgnoreLayerCollision: triggers on the same pair of
    /// layers go on working. Ledge and gate share layer 12, so one fall shows both halves.
    /// </summary>
    [Fact]
    public void IgnoredSolidContacts_NeitherStopNorReport_WhileTriggersOnThatLayerStillEnter()
    {
        var engine = NewEngine();
        var ledge = new SceneObject("Ledge") { layer = 12 };
        ledge.transform.localScale = new Vector3(10, 1, 10);
        ledge.AddComponent<BoxCollider>();
        var gate = Trigger("Gate", new Vector3(0, -3, 0), Vector3.One, layer: 12);
        var hero = Body("Hero", new Vector3(0, 3, 0), false, out _);
        hero.layer = 8;
        hero.AddComponent<SphereCollider>();
        var log = hero.AddComponent<Contacts>();

        engine.physics.IgnoreSolidContacts(8, 12);
        Assert.True(engine.physics.GetIgnoreSolidContacts(12, 8));
        Assert.False(engine.physics.GetIgnoreLayerCollision(8, 12));
        // 90 frames are 1.8 seconds, a drop of about 16 units. At the gate the ball moves roughly
        // 0.2 per step, so it cannot skip a box one unit high.
        Frames(engine, 90);

        Assert.True(hero.transform.position.Y < -5f, $"the hero fell through the ledge, at {hero.transform.position.Y}");
        Assert.Empty(log.collisions);
        Assert.Equal(new Collider[] { gate.GetComponent<Collider>()! }, log.triggers);
    }

    /// <summary>
    /// The hero's local position stays fixed and its parent's turning moves it, so the step has to
    /// follow world positions. The entry must also reach Contacts on the body, although the
    /// collider sits on a child.
    /// </summary>
    [Fact]
    public void KinematicBodySwungByItsParent_EntersTheRingUnderTheHook_Once()
    {
        var engine = NewEngine();
        var hook = new SceneObject("Hook");
        hook.transform.position = new Vector3(0, 10, 20);
        var hero = Body("Hero", Vector3.Zero, true, out _);
        hero.transform.SetParent(hook.transform, false);
        hero.transform.localPosition = new Vector3(0, 0, -4); // rope held level behind the hook
        var bodyPart = new SceneObject("Body", hero); // the collider sits on a child of the body
        var part = bodyPart.AddComponent<CapsuleCollider>();
        part.radius = 0.3f;
        part.height = 1.2f;
        var heroLog = hero.AddComponent<Contacts>();
        var ring = Trigger("Ring", new Vector3(0, 6, 20), new Vector3(2, 2, 0.3f));
        var ringLog = ring.AddComponent<Contacts>();

        // Each turn is 5 degrees on a circle of radius 4 around (0, 10, 20). After 18 turns the
        // hero is at (0, 6, 20), the ring's centre; after 36 it is at (0, 10, 24).
        for (int i = 0; i < 36; i++) // half a turn down through the bottom of the circle
        {
            hook.transform.Rotate(new Vector3(-5, 0, 0));
            Frames(engine, 1);
            // Eleven turns make 55 degrees, which puts the hero near (0, 6.7, 17.7), over two
            // units short of the ring.
            if (i == 10) Assert.Empty(heroLog.triggers); // still on the way down
        }

        Assert.Equal(new Collider[] { ring.GetComponent<Collider>()! }, heroLog.triggers);
        Assert.Equal(new Collider[] { part }, ringLog.triggers);
        Assert.True(hero.transform.position.Z > 23.5f, "the hero ends level on the far side of the hook");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MissileMovedByCode_EntersTheKinematicHero(bool missileHasBody)
    {
        var engine = NewEngine();
        var hero = Body("Hero", new Vector3(0, 5, 0), true, out _);
        hero.AddComponent<CapsuleCollider>();
        var heroLog = hero.AddComponent<Contacts>();
        var missile = new SceneObject("Missile") { layer = 11 };
        missile.transform.position = new Vector3(0, 5, -10);
        if (missileHasBody) missile.AddComponent<Rigidbody>().isKinematic = true;
        var missileCollider = missile.AddComponent<SphereCollider>();
        missileCollider.isTrigger = true;
        var missileLog = missile.AddComponent<Contacts>();

        // The missile travels from z -10 to 10 in moves of 0.5. Both shapes have radius 0.5 and
        // overlap while less than 1 apart, so several steps fall inside and must yield one entry.
        for (int i = 0; i < 40; i++)
        {
            missile.transform.position += new Vector3(0, 0, 0.5f);
            Frames(engine, 1);
        }

        Assert.Equal(new Collider[] { missileCollider }, heroLog.triggers);
        Assert.Single(missileLog.triggers);
        Assert.Empty(heroLog.collisions);
    }

    /// <summary>
    /// The resting height is the floor's top at 0.5 plus half the shape's height: 0.5 + 0.5 = 1 for
    /// sphere and box, 0.5 + 1 = 1.5 for the capsule.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1.0f)]
    [InlineData("box", 1.0f)]
    [InlineData("capsule", 1.5f)]
    public void FallingBody_LandsOnABoxFloor_WithOneContactEntryOnEachSide(string shape, float restingY)
    {
        var engine = NewEngine();
        var floor = new SceneObject("Floor");
        floor.transform.localScale = new Vector3(10, 1, 10); // top face at y = 0.5
        var floorCollider = floor.AddComponent<BoxCollider>();
        var floorLog = floor.AddComponent<Contacts>();
        var hero = Body("Hero", new Vector3(0, 4, 0), false, out var body);
        var heroCollider = AddShape(hero, shape);
        var heroLog = hero.AddComponent<Contacts>();

        Frames(engine, 150); // three seconds: lands, then rests

        Assert.InRange(hero.transform.position.Y, restingY - 0.02f, restingY + 0.02f);
        Assert.Equal(0f, body.velocity.Y, 3);
        var contact = Assert.Single(heroLog.collisions);
        Assert.Same(floorCollider, contact.collider);
        // The normal points toward the object that receives the callback: up for the hero, down
        // for the floor.
        Assert.True(Vector3.Dot(contact.normal, Vector3.UnitY) > 0.99f, $"normal {contact.normal}");
        // Falling 2.5 to 3 units gives 7 to 7.7 units per second, so this is the speed of arrival,
        // not the zero left after landing.
        Assert.True(contact.relativeVelocity.Y < -5f, $"relative velocity {contact.relativeVelocity}");
        var floorSide = Assert.Single(floorLog.collisions);
        Assert.Same(heroCollider, floorSide.collider);
        Assert.True(Vector3.Dot(floorSide.normal, -Vector3.UnitY) > 0.99f);
        Assert.Empty(heroLog.triggers);
    }

    /// <summary>
    /// Unhindered, the first step would take the ball from y 3 to about -0.004, just past the
    /// middle of a floor 0.2 thick, where the shortest way out is downward. The engine has to stop
    /// it along the path instead.
    /// </summary>
    [Fact]
    public void FastBody_DoesNotTunnelThroughAThinFloor()
    {
        var engine = NewEngine();
        var floor = new SceneObject("Floor");
        floor.transform.localScale = new Vector3(10, 0.2f, 10);
        floor.AddComponent<BoxCollider>();
        var hero = Body("Hero", new Vector3(0, 3, 0), false, out var body);
        hero.AddComponent<SphereCollider>().radius = 0.25f;
        var log = hero.AddComponent<Contacts>();
        body.velocity = new Vector3(0, -150, 0); // 3 units per step, far more than the floor and the ball

        Frames(engine, 5);

        Assert.Single(log.collisions);
        // The floor's top is at 0.1 and the radius is 0.25, so the centre rests at 0.35.
        Assert.InRange(hero.transform.position.Y, 0.34f, 0.37f);
    }

    [Fact]
    public void TiltedBoxFloor_IsTestedAsAnOrientedBox()
    {
        var engine = NewEngine();
        var floor = new SceneObject("Ramp");
        floor.transform.localScale = new Vector3(10, 1, 10);
        floor.transform.localRotation = MathX.Euler(0, 0, 30);
        floor.AddComponent<BoxCollider>();
        var hero = Body("Hero", new Vector3(0, 3, 0), false, out _);
        hero.AddComponent<SphereCollider>();
        var log = hero.AddComponent<Contacts>();

        Frames(engine, 60);

        var contact = Assert.Single(log.collisions);
        // World up against this direction gives only 0.866, so the 0.99 limit demands the normal
        // of the tilted face.
        var rampUp = Vector3.Transform(Vector3.UnitY, floor.transform.rotation);
        Assert.True(Vector3.Dot(contact.normal, rampUp) > 0.99f, $"normal {contact.normal}, ramp up {rampUp}");
        // Resting on the slope, not fallen into it: the centre is one radius above the ramp's top face.
        var local = floor.transform.InverseTransformPoint(hero.transform.position);
        // The ramp's y scale is 1, so local y is in world units: 0.5 to the top face plus the
        // ball's radius of 0.5 gives 1.
        Assert.InRange(local.Y, 0.5f + 0.45f, 0.5f + 0.56f);

        // An axis-aligned test would count this point (inside the rotated box's bounds, outside the box) as a hit.
        var found = new Collider[4];
        // Tilted by 30 degrees, the box's bounds reach down to about -2.93, so they contain this
        // point. In the box's own frame it lies at y -2.17, far below the bottom face at -0.5.
        var under = new Vector3(0, -2.5f, 0);
        Assert.True(floor.GetComponent<Collider>()!.bounds.Contains(under));
        Assert.Equal(0, engine.physics.OverlapSphere(under, 0.1f, found));
        Assert.Equal(1, engine.physics.OverlapSphere(new Vector3(0, -0.3f, 0), 0.1f, found));
        Assert.Same(floor.GetComponent<Collider>(), found[0]);
    }

    /// <summary>
    /// Directions 0, 1 and 2 are x, y and z. No frame runs before the queries, so they have to work
    /// from the current transforms.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CapsuleLiesAlongItsDirection_AndShapesScaleWithTheirParents(int direction)
    {
        var engine = NewEngine();
        var parent = new SceneObject("Scaled");
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Capsule", parent);
        child.transform.localPosition = new Vector3(0, 0, 10); // world z 20
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.direction = direction; // radius 0.5 and height 2, doubled by the parent's scale
        var found = new Collider[2];
        // Doubled, the capsule has radius 1 and reaches 2 from its centre along its axis. A probe
        // 1.8 out therefore hits along that axis alone, and one 0.9 out hits along all three.
        for (int axis = 0; axis < 3; axis++)
        {
            var along = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            int expected = axis == direction ? 1 : 0;
            Assert.Equal(expected, engine.physics.OverlapSphere(new Vector3(0, 0, 20) + along * 1.8f, 0.05f, found));
            Assert.Equal(1, engine.physics.OverlapSphere(new Vector3(0, 0, 20) + along * 0.9f, 0.05f, found));
        }
        var size = capsule.bounds.size;
        Assert.Equal(new[] { direction == 0 ? 4f : 2f, direction == 1 ? 4f : 2f, direction == 2 ? 4f : 2f },
            new[] { size.X, size.Y, size.Z });
        Assert.Equal(20f, capsule.bounds.center.Z, 4);
    }

    /// <summary>
    /// Box and ball overlap from the start. One side has a kinematic body and the other none, so
    /// there is nothing to push and the pair stays silent.
    /// </summary>
    [Fact]
    public void SolidPairWithoutADynamicSide_NeitherPushesNorReports()
    {
        var engine = NewEngine();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        var wallLog = wall.AddComponent<Contacts>();
        var hero = Body("Hero", new Vector3(0.2f, 0, 0), true, out _);
        hero.AddComponent<SphereCollider>();
        var heroLog = hero.AddComponent<Contacts>();

        Frames(engine, 3);

        Assert.Equal(new Vector3(0.2f, 0, 0), hero.transform.position);
        Assert.Empty(heroLog.collisions);
        Assert.Empty(wallLog.collisions);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("hide object")]
    public void SwitchedOffCollider_DoesNotTrigger_AndCountsAsNewWhenBack(string how)
    {
        var engine = NewEngine();
        var coin = Trigger("Coin", Vector3.Zero, Vector3.One);
        var coinCollider = coin.GetComponent<Collider>()!;
        var hero = Body("Hero", Vector3.Zero, true, out _);
        hero.AddComponent<SphereCollider>();
        var heroLog = hero.AddComponent<Contacts>();
        // The engine must forget an overlap in the same way whether the component or its whole
        // object is switched off.
        void Switch(bool on)
        {
            if (how == "disable collider") coinCollider.enabled = on;
            else coin.SetActive(on);
        }

        Switch(false);
        Frames(engine, 3);
        Assert.Empty(heroLog.triggers);

        Switch(true);
        Frames(engine, 2);
        Assert.Single(heroLog.triggers);

        Switch(false); // the overlap ends silently
        Frames(engine, 1);
        Switch(true); // and a fresh one begins
        Frames(engine, 1);
        Assert.Equal(2, heroLog.triggers.Count);

        // No step runs while the coin is off, so comparing overlaps from step to step would miss
        // the change; the switching itself has to end the pair.
        Switch(false); // also when switched off and on again between two steps, as a pool does
        Switch(true);
        Frames(engine, 1);
        Assert.Equal(3, heroLog.triggers.Count);
    }

    [Fact]
    public void CallbacksMayDisableHideOrDestroyAnything_DuringDelivery()
    {
        var engine = NewEngine();
        var hero = Body("Hero", Vector3.Zero, true, out _);
        // Radius 2 covers the boxes at x -1, 0 and 1, so one step finds three entries.
        hero.AddComponent<SphereCollider>().radius = 2;
        var heroLog = hero.AddComponent<Contacts>();
        var disabled = Trigger("A", new Vector3(-1, 0, 0), Vector3.One);
        var hidden = Trigger("B", new Vector3(0, 0, 0), Vector3.One);
        var destroyed = Trigger("C", new Vector3(1, 0, 0), Vector3.One);
        var logs = new[] { disabled, hidden, destroyed }.Select(o => o.AddComponent<Contacts>()).ToArray();
        // The first entry delivered switches every coin off, so the other entries of this step must be dropped.
        heroLog.onTrigger = _ =>
        {
            disabled.GetComponent<Collider>()!.enabled = false;
            hidden.SetActive(false);
            SceneObject.Destroy(destroyed);
            SceneObject.Destroy(hero.GetComponent<Collider>());
        };

        Frames(engine, 3);

        // The entry that was being delivered reaches both its sides; the others of that step are dropped.
        Assert.Single(heroLog.triggers);
        Assert.Same(disabled.GetComponent<Collider>(), heroLog.triggers[0]);
        Assert.Equal(new[] { 1, 0, 0 }, logs.Select(l => l.triggers.Count));
        // The engine logs an exception from a callback instead of passing it on, so a failure
        // during delivery would show up here and not in Frames.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("threw"));
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheOtherSideStillHearsTheEntry()
    {
        var engine = NewEngine();
        var hero = Body("Hero", Vector3.Zero, true, out _);
        hero.AddComponent<SphereCollider>();
        hero.AddComponent<Contacts>().onTrigger = _ => throw new InvalidOperationException("boom");
        var ring = Trigger("Ring", Vector3.Zero, Vector3.One);
        var ringLog = ring.AddComponent<Contacts>();

        Frames(engine, 1);

        Assert.Single(ringLog.triggers);
        // The text is built from the type and object names, so renaming Contacts or the hero
        // changes it.
        Assert.Contains(Log.Lines, l => l.StartsWith("Contacts.OnTriggerEnter on 'Hero' threw:"));
    }

    [Fact]
    public void Raycast_FindsTheNearestColliderInTheMask()
    {
        var engine = NewEngine();
        var near = new SceneObject("Near") { layer = 9 };
        near.transform.position = new Vector3(0, 0, 5);
        near.AddComponent<BoxCollider>().isTrigger = true;
        var far = new SceneObject("Far");
        far.transform.position = new Vector3(0, 0, 10);
        far.transform.localRotation = MathX.Euler(0, 45, 0);
        far.AddComponent<BoxCollider>();
        var pillar = new SceneObject("Pillar");
        pillar.transform.position = new Vector3(3, 0, 0);
        pillar.AddComponent<CapsuleCollider>();

        // Rays hit triggers as well as solid colliders. Near's front face is at 5 - 0.5 = 4.5.
        Assert.True(engine.physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal("Near", hit.transform.gameObject.name);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        // Clearing bit 9 passes over Near. The direction has length 2, yet the distance comes back
        // in world units: 10 - 0.7071 = 9.293.
        Assert.True(engine.physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100, out hit, layerMask: ~(1 << 9)));
        Assert.Equal("Far", hit.transform.gameObject.name);
        Assert.Equal(10 - MathF.Sqrt(0.5f), hit.distance, 3); // the rotated box's corner points at the ray

        // At height 0.5 the ray still meets the pillar's full radius, at 3 - 0.5 = 2.5; the 2.4
        // limit below falls short of it.
        Assert.True(engine.physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitX, 100, out hit));
        Assert.Equal("Pillar", hit.transform.gameObject.name);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.False(engine.physics.Raycast(Vector3.Zero, Vector3.UnitX, 2.4f, out _));
        Assert.False(engine.physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 100, out _, layerMask: 1 << 5));

        // A ray that starts inside a collider passes out of it without a hit.
        Assert.True(engine.physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100, out hit));
        Assert.Equal("Far", hit.transform.gameObject.name);
        // Far's nearest corner is 4.29 from this start, beyond the limit of 4.
        Assert.False(engine.physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 4, out _));
    }

    [Fact]
    public void SteadyStep_WithABodyAndThreeHundredColliders_AllocatesNothing()
    {
        var engine = NewEngine();
        for (int i = 0; i < 300; i++)
        {
            var building = new SceneObject("Building" + i) { layer = i % 3 == 0 ? 9 : 0 };
            building.transform.position = new Vector3(i % 2 == 0 ? -6 : 6, 5, i * 2);
            building.transform.localScale = new Vector3(4, 10, 1.5f);
            if (i % 3 == 0) building.AddComponent<SphereCollider>().isTrigger = true;
            else building.AddComponent<BoxCollider>();
        }
        var floor = new SceneObject("Street");
        floor.transform.position = new Vector3(0, -1, 300);
        // The street spans z -10 to 610, with its top at 0. At 0.2 per step, the 60 + 200 + 500
        // steps carry the hero from 100 to 252 at most, so it cannot run off the end.
        floor.transform.localScale = new Vector3(20, 2, 620);
        floor.AddComponent<BoxCollider>();
        var hero = Body("Hero", new Vector3(0, 3, 100), false, out var body);
        hero.AddComponent<CapsuleCollider>();
        var log = hero.AddComponent<Contacts>();
        body.velocity = new Vector3(0, 0, 10);
        Frames(engine, 60); // lands on the street (that entry allocates its Collision) and slides on
        Assert.Single(log.collisions);

        // Stepping the physics directly keeps the rest of a frame's work out of the measurement.
        var physics = engine.physics;
        for (int i = 0; i < 200; i++) physics.Step(Step); // past the first compilation tier
        // Created before the first reading so that its own allocation is not counted; the report
        // line, which allocates too, waits until after the second.
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
        const int steps = 500;
        for (int i = 0; i < steps; i++) physics.Step(Step); // slides past the buildings, resting on the street
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"physics step: {watch.Elapsed.TotalMilliseconds * 1000 / steps:F1} µs, {allocated} bytes over {steps} steps");
        Assert.Equal(0, allocated);
        Assert.InRange(hero.transform.position.Y, 0.99f, 1.01f); // the resting contact was resolved every step
        Assert.True(hero.transform.position.Z > 200f);
    }
}
