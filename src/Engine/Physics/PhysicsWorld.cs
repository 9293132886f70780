using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Bodies, colliders and contacts (<c>engine.physics</c>). One <see cref="Step"/>: integrate dynamic bodies, find
/// the overlaps of every body's colliders, push dynamic bodies out of solid contacts, then deliver the entries
/// (OnTriggerEnter, OnCollisionEnter) once everything is detected, so callbacks may disable, hide or destroy
/// anything. Only pairs with a body on at least one side are tested; static colliders are kept sorted along z,
/// the street's long axis, and each body collider visits only those whose z range can reach it.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;
    /// <summary>Solid pairs this close count as touching, so a body resting on a floor stays in contact.</summary>
    private const float ContactSkin = 0.01f;
    private const int MaximumSubsteps = 16;

    internal readonly ActiveSet<Collider> colliders;
    internal readonly ActiveSet<Rigidbody> bodies;

    /// <summary>Acceleration of every dynamic body that uses gravity.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);

    private readonly uint[] collidingLayers = new uint[32];
    private readonly uint[] solidLayers = new uint[32];
    private readonly Collision contactA = new(), contactB = new();
    private int nextPairId;

    // Reused step data: no allocation in a steady step. Sized from the start for the expected load (one body,
    // a few hundred static or kinematic colliders), so that the most crowded moment of a long session, met
    // only now and then, does not grow them in play.
    private Rigidbody[] stepBodies = new Rigidbody[4];
    private int stepBodyCount;
    private Collider[] bodyColliders = new Collider[16];
    private int bodyColliderCount;
    private Collider[] staticColliders = new Collider[1024];
    private int staticColliderCount;
    private float longestStaticZ;
    private HashSet<long> touching = new(256);
    private HashSet<long> touchingNow = new(256);
    private Entry[] entries = new Entry[64];
    private int entryCount;

    private struct Entry
    {
        public Collider a, b;
        public int aId, bId;
        public bool trigger;
        public Contact contact;
        public Vector3 relativeVelocity;
    }

    internal PhysicsWorld(Runtime engine)
    {
        colliders = engine.Set<Collider>();
        bodies = engine.Set<Rigidbody>();
        Array.Fill(collidingLayers, uint.MaxValue);
        Array.Fill(solidLayers, uint.MaxValue);
    }

    internal int NextPairId() => ++nextPairId;

    // ---- layers ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            collidingLayers[layerA] &= ~(1u << layerB);
            collidingLayers[layerB] &= ~(1u << layerA);
        }
        else
        {
            collidingLayers[layerA] |= 1u << layerB;
            collidingLayers[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (collidingLayers[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>
    /// Solid contacts between the two layers neither push nor report, while trigger entries between them still
    /// come: a rule about what stops a body must not silence what it flies through.
    /// </summary>
    public void IgnoreSolidContacts(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            solidLayers[layerA] &= ~(1u << layerB);
            solidLayers[layerB] &= ~(1u << layerA);
        }
        else
        {
            solidLayers[layerA] |= 1u << layerB;
            solidLayers[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreSolidContacts(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (solidLayers[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }

    // Objects may carry any layer number; those outside 0..31 collide with everything.
    private bool LayersCollide(int a, int b)
        => (uint)a > 31 || (uint)b > 31 || (collidingLayers[a] & (1u << b)) != 0;

    private bool SolidLayersTouch(int a, int b)
        => (uint)a > 31 || (uint)b > 31 || (solidLayers[a] & (1u << b)) != 0;

    private static bool InMask(int layer, int mask) => (uint)layer > 31 || (mask & (1 << layer)) != 0;

    // ---- the step ----

    internal void Step(float dt)
    {
        SnapshotBodies();
        for (int i = 0; i < stepBodyCount; i++) stepBodies[i].IntegrateVelocity(dt, gravity);
        SnapshotColliders();
        entryCount = 0;
        int substeps = SubstepsFor(dt);
        float h = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            for (int i = 0; i < stepBodyCount; i++) stepBodies[i].Advance(h);
            for (int i = 0; i < bodyColliderCount; i++) bodyColliders[i].RefreshShape();
            touchingNow.Clear();
            DetectContacts();
            (touching, touchingNow) = (touchingNow, touching);
        }
        DeliverEntries();
    }

    /// <summary>
    /// A fast dynamic body moves in several parts, none longer than its thinnest collider's radius, so it cannot
    /// pass through a floor or wall between two tests. Kinematic bodies move as their code moves them.
    /// </summary>
    private int SubstepsFor(float dt)
    {
        float most = 1;
        for (int i = 0; i < bodyColliderCount; i++)
        {
            var c = bodyColliders[i];
            var body = c.body!;
            if (body.isKinematic || c.isTrigger) continue;
            float thickness = c.shape.kind == ShapeKind.Round
                ? c.shape.radius
                : MathF.Min(c.shape.halfExtents.X, MathF.Min(c.shape.halfExtents.Y, c.shape.halfExtents.Z));
            float travel = body.velocity.Length() * dt;
            if (travel > thickness) most = MathF.Max(most, MathF.Ceiling(travel / MathF.Max(thickness, 0.01f)));
        }
        return (int)MathF.Min(most, MaximumSubsteps);
    }

    private void SnapshotBodies()
    {
        // Destroyed components leave the sets only at the end of the frame; skip them meanwhile.
        if (stepBodies.Length < bodies.Count) stepBodies = new Rigidbody[bodies.Count * 2];
        stepBodyCount = 0;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive) stepBodies[stepBodyCount++] = bodies[i];
    }

    /// <summary>Refreshes every collider's world shape and splits them into body colliders and sorted static ones.</summary>
    private void SnapshotColliders()
    {
        int count = colliders.Count;
        if (staticColliders.Length < count) staticColliders = new Collider[count * 2];
        bodyColliderCount = 0;
        staticColliderCount = 0;
        longestStaticZ = 0;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive) continue;
            c.RefreshShape();
            c.body = FindBody(c);
            if (c.body != null)
            {
                if (bodyColliderCount == bodyColliders.Length) Array.Resize(ref bodyColliders, bodyColliderCount * 2);
                bodyColliders[bodyColliderCount++] = c;
            }
            else
            {
                staticColliders[staticColliderCount++] = c;
                longestStaticZ = MathF.Max(longestStaticZ, c.shape.boundsMax.Z - c.shape.boundsMin.Z);
            }
        }
        // Insertion sort by the near z edge: the order barely changes between steps, so this is close to linear.
        for (int i = 1; i < staticColliderCount; i++)
        {
            var c = staticColliders[i];
            float z = c.shape.boundsMin.Z;
            int j = i - 1;
            while (j >= 0 && staticColliders[j].shape.boundsMin.Z > z)
            {
                staticColliders[j + 1] = staticColliders[j];
                j--;
            }
            staticColliders[j + 1] = c;
        }
    }

    /// <summary>The nearest live body on the collider's object or an ancestor (bodies are few, so compare directly).</summary>
    private Rigidbody? FindBody(Collider c)
    {
        if (stepBodyCount == 0) return null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var obj = t.gameObject;
            for (int i = 0; i < stepBodyCount; i++)
                if (stepBodies[i].gameObject == obj) return stepBodies[i];
        }
        return null;
    }

    private void DetectContacts()
    {
        for (int i = 0; i < bodyColliderCount; i++)
        {
            var a = bodyColliders[i];
            int j = FirstStaticReaching(a.shape.boundsMin.Z - longestStaticZ);
            for (; j < staticColliderCount; j++)
            {
                var b = staticColliders[j];
                if (b.shape.boundsMin.Z > a.shape.boundsMax.Z + ContactSkin) break;
                TestPair(a, b);
            }
            for (int k = i + 1; k < bodyColliderCount; k++)
            {
                var b = bodyColliders[k];
                if (b.body != a.body) TestPair(a, b);
            }
        }
    }

    /// <summary>Index of the first static collider whose near z edge is at or beyond <paramref name="z"/>.</summary>
    private int FirstStaticReaching(float z)
    {
        int low = 0, high = staticColliderCount;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (staticColliders[mid].shape.boundsMin.Z < z) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>Tests one pair; <paramref name="a"/> always belongs to a body.</summary>
    private void TestPair(Collider a, Collider b)
    {
        if (!LayersCollide(a.layer, b.layer)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        if (!trigger && !SolidLayersTouch(a.layer, b.layer)) return;
        bool aDynamic = a.body is { isKinematic: false };
        bool bDynamic = b.body is { isKinematic: false };
        // Solid pairs without a dynamic side neither push nor report.
        if (!trigger && !aDynamic && !bDynamic) return;
        float margin = trigger ? 0 : ContactSkin;
        if (!a.shape.BoundsOverlap(b.shape, margin)) return;
        if (!ShapeQueries.Overlap(a.shape, b.shape, margin, out var contact)) return;
        long key = a.pairId < b.pairId ? (long)a.pairId << 32 | (uint)b.pairId : (long)b.pairId << 32 | (uint)a.pairId;
        touchingNow.Add(key);
        var relativeVelocity = Vector3.Zero;
        if (!trigger)
        {
            relativeVelocity = VelocityOf(a) - VelocityOf(b);
            Separate(a, b, contact, aDynamic, bDynamic);
        }
        if (touching.Contains(key)) return;
        if (entryCount == entries.Length) Array.Resize(ref entries, entryCount * 2);
        entries[entryCount++] = new Entry
        {
            a = a, b = b, aId = a.pairId, bId = b.pairId, trigger = trigger, contact = contact,
            relativeVelocity = relativeVelocity,
        };
    }

    private static Vector3 VelocityOf(Collider c) => c.body?.velocity ?? Vector3.Zero;

    /// <summary>Pushes the dynamic side(s) out along the normal and removes the velocity that drives them together.</summary>
    private void Separate(Collider a, Collider b, in Contact contact, bool aDynamic, bool bDynamic)
    {
        var n = contact.normal;
        float depth = MathF.Max(0, contact.depth);
        if (aDynamic && bDynamic)
        {
            var bodyA = a.body!;
            var bodyB = b.body!;
            float wa = 1f / bodyA.mass, wb = 1f / bodyB.mass;
            float shareA = wa / (wa + wb);
            Move(bodyA, n * (depth * shareA));
            Move(bodyB, -n * (depth * (1 - shareA)));
            float closing = Vector3.Dot(bodyA.velocity - bodyB.velocity, n);
            if (closing < 0)
            {
                float impulse = -closing / (wa + wb);
                bodyA.velocity += n * (impulse * wa);
                bodyB.velocity -= n * (impulse * wb);
            }
        }
        else if (aDynamic) PushOut(a.body!, n, depth);
        else PushOut(b.body!, -n, depth);
    }

    private void PushOut(Rigidbody body, Vector3 normal, float depth)
    {
        Move(body, normal * depth);
        float into = Vector3.Dot(body.velocity, normal);
        if (into < 0) body.velocity -= normal * into;
    }

    private void Move(Rigidbody body, Vector3 offset)
    {
        if (offset == Vector3.Zero) return;
        body.transform.position += offset;
        for (int i = 0; i < bodyColliderCount; i++)
            if (bodyColliders[i].body == body) bodyColliders[i].RefreshShape();
    }

    // ---- delivery ----

    private void DeliverEntries()
    {
        for (int i = 0; i < entryCount; i++)
        {
            var e = entries[i];
            entries[i] = default;
            // An earlier callback may have disabled, hidden, destroyed or recycled either side.
            if (!Current(e.a, e.aId) || !Current(e.b, e.bId)) continue;
            if (e.trigger)
            {
                SendTrigger(e.a, e.b);
                SendTrigger(e.b, e.a);
            }
            else
            {
                var n = e.contact.normal;
                SendCollision(e.a, contactA.Set(e.b, e.contact.point, n, e.relativeVelocity));
                SendCollision(e.b, contactB.Set(e.a, e.contact.point, -n, -e.relativeVelocity));
            }
        }
        entryCount = 0;
    }

    private static bool Current(Collider c, int pairId) => c.isActiveAndEnabled && c.pairId == pairId;

    /// <summary>To the behaviours of the collider's object and, when it differs, of its body's object.</summary>
    private static void SendTrigger(Collider self, Collider other)
    {
        SendTrigger(self.gameObject, other);
        var bodyObject = self.body?.gameObject;
        if (bodyObject != null && bodyObject != self.gameObject) SendTrigger(bodyObject, other);
    }

    private static void SendTrigger(SceneObject target, Collider other)
    {
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { Report(b, "OnTriggerEnter", ex); }
        }
    }

    private static void SendCollision(Collider self, Collision contact)
    {
        SendCollision(self.gameObject, contact);
        var bodyObject = self.body?.gameObject;
        if (bodyObject != null && bodyObject != self.gameObject) SendCollision(bodyObject, contact);
    }

    private static void SendCollision(SceneObject target, Collision contact)
    {
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnCollisionEnter(contact); }
            catch (Exception ex) { Report(b, "OnCollisionEnter", ex); }
        }
    }

    private static void Report(Behaviour b, string callback, Exception e)
        => Log.Error($"{b.GetType().Name}.{callback} on '{b.gameObject.name}' threw: {e}");

    // ---- queries (they read the transforms as they are now, not as of the last step) ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that starts inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-9f || !float.IsFinite(length) || !(maxDistance > 0)) return false;
        direction /= length;
        float nearest = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive || (!hitTriggers && c.isTrigger) || !InMask(c.layer, layerMask)) continue;
            c.RefreshShape();
            if (!ShapeQueries.RayHitsBounds(c.shape, origin, direction, nearest)) continue;
            if (!ShapeQueries.Ray(c.shape, origin, direction, out float distance, out var normal) || distance > nearest) continue;
            nearest = distance;
            found = true;
            hit = new RaycastHit { collider = c, distance = distance, normal = normal, point = origin + direction * distance };
        }
        return found;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var probe = Shape.Round(center, center, MathF.Max(0, radius));
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive || (!hitTriggers && c.isTrigger) || !InMask(c.layer, layerMask)) continue;
            c.RefreshShape();
            if (probe.BoundsOverlap(c.shape, 0) && ShapeQueries.Overlap(probe, c.shape, 0, out _)) results[count++] = c;
        }
        return count;
    }
}
