using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// Plans the flight from what the scene shows: where the pointer should carry the hero (through the rings,
/// around lasers, mines and missiles) and when a tap arms the best catch. A human-like skill plans only from
/// what it has noticed and moves through its <see cref="HumanTouch"/>; the expert sees all and moves at once.
/// </summary>
internal sealed class FlightPlanner(Runtime engine, Skill skill, HumanTouch human)
{
    /// <summary>How fast the pointer can carry the hero sideways, in world units per second: a quick flick.</summary>
    private const float SteerSpeed = 60f;
    /// <summary>A catch is armed for a rope at least this much longer than the shortest reachable one.</summary>
    private const float ReachMargin = 1f;
    private const float HeroRadius = 0.45f;
    private const float HazardMargin = 0.7f;
    private const float LookAhead = 0.45f;
    private const float SettleSeconds = 0.25f;
    /// <summary>How far beside a missile's line the hero keeps: its trigger, the hero's body and a margin for the boss's pitch.</summary>
    private const float MissileClearance = 2f;
    /// <summary>How much earlier than a bare sidestep a player starts to leave a looming missile's line, s.</summary>
    private const float LoomMargin = 0.15f;
    private const float PredictStep = 1f / 60f;
    private const int PredictSteps = 180;
    private const float StepFrames = 1f / 60f;
    /// <summary>The sine of the rope's angle ahead a person wants at a catch: about 35°, some 0.5 s of swing before the rings.</summary>
    private const float CatchAhead = 0.57f;

    /// <summary>The world x the pointer was last put at.</summary>
    public float steerX { get; private set; }

    // ---- steering ----

    public void Steer(Controller c, float now)
    {
        var player = c.playerController;
        var hero = player.playerView.transform.position;
        // Between groups a practised player brings the finger back to the middle, where every next line is
        // near; a new one leaves it where the last ring put it.
        float goal = player.isSwinging ? RingGoal(c, hero, now) : skill.holdsStill ? human.handX : 0f;
        goal = AvoidHazards(c, hero, goal, now);
        steerX = skill.isHuman ? human.MoveHand(goal, now) : MathX.MoveTowards(hero.X, goal, SteerSpeed * StepFrames);
        Input.SetPointerPosition(PointerFor(c, steerX));
    }

    /// <summary>The x of the next item worth taking on this swing: bonus rings and coins when there is time to reach them and still make the last ring.</summary>
    private float RingGoal(Controller c, Vector3 hero, float now)
    {
        var last = c.platformController.lastTarget;
        var hook = c.platformController.nearbyHook;
        if (!last.Exists() || !hook.Exists()) return hero.X;
        var group = last.transform.parent?.parent?.gameObject.GetComponent<TargetsView>();
        // The group hung at the catch is seen a reaction later; until then the hand stays where it is.
        if (skill.isHuman && !human.Notices(group != null ? group.gameObject : last, now)) return human.handX;
        var lastItem = last.transform.position;
        if (group == null || !human.goesForBonus) return lastItem.X;
        float tLast = TimeToReach(c, hook.position, hero, lastItem.Z);
        float best = lastItem.X;
        float bestT = float.MaxValue;
        var slots = group.targets;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || !slot.targetItem.activeSelf) continue;
            var item = slot.targetItem.transform.position;
            float t = TimeToReach(c, hook.position, hero, item.Z);
            if (t <= 0f || t >= bestT || t > tLast) continue;
            bool reachable = MoveTime(item.X - hero.X) <= t;
            // The hero must be settled on the last ring's line before it gets there: sideways motion at the
            // release would take its share of the fling's unit direction.
            bool thenLast = MoveTime(lastItem.X - item.X) <= tLast - t - SettleSeconds;
            if (reachable && thenLast)
            {
                best = item.X;
                bestT = t;
            }
        }
        return best;
    }

    /// <summary>Seconds the hand takes to carry the hero <paramref name="dx"/> sideways and settle there: the sweep, and a lagging hand's easing in.</summary>
    private float MoveTime(float dx) => MathF.Abs(dx) / skill.handSpeed + 2.5f * skill.handLag;

    /// <summary>Seconds until the swinging hero reaches depth <paramref name="z"/> on its way through the bottom.</summary>
    private static float TimeToReach(Controller c, Vector3 hook, Vector3 hero, float z)
    {
        var rel = new Vector2(hero.Z - hook.Z, hook.Y - hero.Y);
        float r = rel.Length();
        if (r < 1e-3f) return -1f;
        float now = MathF.Atan2(rel.X, rel.Y);
        float s = MathX.Clamp((z - hook.Z) / r, -1f, 1f);
        float at = MathF.Asin(s);
        float omega = c.playerController.swingSpeed * MathX.Deg2Rad;
        return (at - now) / omega;
    }

    /// <summary>The hero's position <paramref name="t"/> seconds ahead, on the rope or in the air.</summary>
    private Vector3 Predict(Controller c, Vector3 hero, float t)
    {
        var player = c.playerController;
        var hook = c.platformController.nearbyHook;
        if (player.isSwinging && hook.Exists())
        {
            var h = hook.position;
            var rel = new Vector2(hero.Z - h.Z, h.Y - hero.Y);
            float r = rel.Length();
            float angle = MathF.Atan2(rel.X, rel.Y) + player.swingSpeed * MathX.Deg2Rad * t;
            return new Vector3(hero.X, h.Y - r * MathF.Cos(angle), h.Z + r * MathF.Sin(angle));
        }
        var v = player.playerView.rb.velocity;
        return hero + v * t + engine.physics.gravity * (0.5f * t * t);
    }

    /// <summary>Moves the goal out of the way of lasers, mines and missiles the hero is about to meet.</summary>
    private float AvoidHazards(Controller c, Vector3 hero, float goal, float now)
    {
        var colliders = engine.Set<Collider>();
        PointerReach(c, out float left, out float right);
        for (int pass = 0; pass < 2; pass++)
        {
            bool moved = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var col = colliders[i];
                int layer = col.gameObject.layer;
                if (layer != CONSTANT.RUBY_LAYER && layer != CONSTANT.OBSTACLE_LAYER) continue;
                if (!col.isActiveAndEnabled) continue;
                var shown = skill.judgesByLook ? Drawn(col) : col.bounds;
                if (skill.isHuman && !human.Sees(col.gameObject, shown, hero.Z, now)) continue;
                if (!Threatens(c, hero, col, shown, out float min, out float max)) continue;
                if (goal <= min || goal >= max) continue;
                // Out by the edge nearer the hero: the quickest way, and never across its path; unless the
                // screen's edge comes first, where the finger can go no further.
                bool lower = hero.X - min < max - hero.X;
                if (lower ? min < left : max > right) lower = !lower;
                goal = lower ? min : max;
                moved = true;
            }
            if (!moved) break;
        }
        return goal;
    }

    /// <summary>What the screen shows of a hazard: a missile's marker, a mine's or a laser's drawing.</summary>
    private static Bounds Drawn(Collider col)
    {
        var missile = col.gameObject.GetComponent<MissileView>();
        if (missile != null && missile.marker != null) return missile.marker.bounds;
        var look = col.gameObject.GetComponent<MeshRenderer>();
        return look != null ? look.bounds : col.bounds;
    }

    /// <summary>Whether the hazard shown in <paramref name="b"/> lies on the hero's path soon, and the x range the hero must keep out of.</summary>
    private bool Threatens(Controller c, Vector3 hero, Collider col, Bounds b, out float min, out float max)
    {
        var lo = b.min;
        var hi = b.max;
        min = lo.X - HeroRadius - HazardMargin;
        max = hi.X + HeroRadius + HazardMargin;
        var missile = col.gameObject.GetComponent<MissileView>();
        // The marker's rim is the missile's reach for the hero's middle: the dodge keeps the hero out of it by a
        // margin and the hand's tremor.
        if (missile != null) return MissileThreat(c, hero, col, skill.judgesByLook ? b.extents.X + HazardMargin + skill.tremor : MissileClearance, ref min, ref max);
        if (hi.Z < hero.Z - 1f || lo.Z > hero.Z + 60f) return false;
        // A lagging hand has to start moving earlier.
        float ahead = LookAhead + 3f * skill.handLag;
        // Watching the screen, a player sees the last ring let go of the rope and looks no further round the
        // swing than that.
        var last = c.platformController.lastTarget;
        float releaseZ = skill.judgesByLook && c.playerController.isSwinging && last.Exists() ? last.transform.position.Z : float.MaxValue;
        for (float t = 0f; t <= ahead; t += PredictStep * 3f)
        {
            var p = Predict(c, hero, t);
            if (p.Z > releaseZ) break;
            if (p.Z < lo.Z - HeroRadius || p.Z > hi.Z + HeroRadius) continue;
            if (p.Y < lo.Y - HeroRadius - HazardMargin || p.Y > hi.Y + HeroRadius + HazardMargin) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A missile flies along its nose, carried by the boss, which keeps its lead on the hero and pitches to
    /// face it: height and depth come to the hero whatever it does, only its x is set at launch. So the hero
    /// must be off the missile's x when it arrives.
    /// </summary>
    private bool MissileThreat(Controller c, Vector3 hero, Collider col, float clearance, ref float min, ref float max)
    {
        var m = col.transform.position;
        var forward = col.transform.forward;
        float speed = c.bossController.missileSpeed / StepFrames;
        float closing = -forward.Z * speed;
        if (closing < 1f) return false;
        float t = (m.Z - hero.Z) / closing;
        // A missile is dodged when it looms, a sidestep's time before it arrives: leaving its line earlier
        // would leave the rings the hero is on its way through.
        if (t < -0.05f || t > MoveTime(clearance) + LoomMargin) return false;
        float crossX = m.X + forward.X * speed * MathF.Max(t, 0f);
        min = crossX - clearance;
        max = crossX + clearance;
        return true;
    }

    // ---- catching ----

    /// <summary>
    /// Tap now if now is the best moment to catch the hook in reach: the rope is as short as it will get
    /// (a higher bottom), the hero is below the hook, and waiting would lose the hook or shorten the rope
    /// no further.
    /// </summary>
    public bool ShouldTap(Controller c, float now)
    {
        if (skill.isHuman) return HumanTap(c, now);
        var hook = c.platformController.nearbyHook;
        if (!hook.Exists()) return false;
        var hero = c.playerController.playerView.transform.position;
        var h = hook.position;
        float rope = Vector3.Distance(hero, h);
        if (hero.Y > h.Y - 2f) return false;
        float best = rope;
        for (int i = 1; i <= PredictSteps; i++)
        {
            var p = Predict(c, hero, i * PredictStep);
            if (p.Z >= h.Z || p.Y > h.Y - 2f) break;
            float d = Vector3.Distance(p, h);
            if (d <= PlatformController.MinimumReach + ReachMargin || d >= h.Y) break;
            if (d < best - 0.05f) return false;
            if (p.Y < 0.5f) break;
        }
        return rope > PlatformController.MinimumReach + ReachMargin * 0.5f;
    }

    /// <summary>
    /// A person taps once the rope shows a hook in reach and they have noticed it: at the moment they judge
    /// best from the flight (<see cref="BestCatchIn"/>), give or take their timing. With no hook in sight for
    /// a while after a release they tap anyway, hoping.
    /// </summary>
    private bool HumanTap(Controller c, float now)
    {
        var hero = c.playerController.playerView.transform.position;
        human.LookAtHooksAhead(c, hero.Z, now);
        var hook = c.platformController.nearbyHook;
        if (hook.Exists())
        {
            if (!human.Notices(hook.gameObject, now)) return false;
            if (human.IsNewHook(hook.gameObject)) human.AimTap(hook.gameObject, now, BestCatchIn(c, hero, hook.position));
        }
        else human.PanicIfLost(now, c.playerController.playerView.rb.velocity.Y < 0f);
        return human.TapDue(now);
    }

    /// <summary>
    /// Seconds from now until the moment a person would pick to catch: the shortest rope (the highest swing)
    /// among the moments that still leave the hook well ahead, so the rings come a while after the catch and
    /// there is time to see them and steer. With no such moment, the one that leaves the hook furthest ahead.
    /// </summary>
    private float BestCatchIn(Controller c, Vector3 hero, Vector3 hook)
    {
        float bestT = 0f, best = float.MaxValue, widestT = 0f, widest = float.MinValue;
        for (int i = 0; i <= PredictSteps; i++)
        {
            float t = i * PredictStep;
            var p = i == 0 ? hero : Predict(c, hero, t);
            if (p.Z >= hook.Z || p.Y > hook.Y - 2f) break;
            float d = Vector3.Distance(p, hook);
            if (d <= PlatformController.MinimumReach + 2f * ReachMargin) break;
            if (d >= hook.Y) continue;
            float ahead = (hook.Z - p.Z) / d;
            if (ahead >= CatchAhead && d < best)
            {
                best = d;
                bestT = t;
            }
            if (ahead > widest)
            {
                widest = ahead;
                widestT = t;
            }
        }
        return best < float.MaxValue ? bestT : widestT;
    }

    /// <summary>The screen point whose projection at the steering depth has world x <paramref name="x"/>.</summary>
    public static Vector2 PointerFor(Controller c, float x)
    {
        PointerReach(c, out float left, out float right);
        float k = MathF.Abs(right - left) < 1e-4f ? 0.5f : (x - left) / (right - left);
        return new Vector2(MathX.Clamp01(k) * Screen.width, Screen.height * 0.5f);
    }

    /// <summary>The world x the finger steers to at the screen's left and right edges.</summary>
    private static void PointerReach(Controller c, out float left, out float right)
    {
        var camera = c.cameraController.mainCamera;
        float depth = c.playerController.mousePosZ;
        float y = Screen.height * 0.5f;
        left = camera.ScreenToWorldPoint(new Vector3(0f, y, depth)).X;
        right = camera.ScreenToWorldPoint(new Vector3(Screen.width, y, depth)).X;
    }
}
