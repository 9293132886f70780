using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// Plays like a person, through <see cref="Input"/> only: presses the on-screen buttons by pointer, taps to
/// arm a catch at a good moment, and moves the pointer so the hero flies through the rings and around the
/// hazards. It reads the scene to decide and never calls a game rule. Its <see cref="Skill"/> decides how
/// late it notices things, how its hand moves and how well it times a tap. Call <see cref="Tick"/> before
/// each frame.
/// </summary>
public sealed class Autopilot
{
    /// <summary>How fast the pointer can carry the hero sideways, in world units per second: a quick flick.</summary>
    public const float SteerSpeed = 60f;
    /// <summary>A catch is armed for a rope at least this much longer than the shortest reachable one.</summary>
    private const float ReachMargin = 1f;
    private const float HeroRadius = 0.45f;
    private const float HazardMargin = 0.7f;
    private const float LookAhead = 0.45f;
    private const float SettleSeconds = 0.25f;
    /// <summary>How far beside a missile's line the hero keeps: its trigger, the hero's body and a margin for the boss's pitch.</summary>
    private const float MissileClearance = 2f;
    private const float PredictStep = 1f / 60f;
    private const int PredictSteps = 180;
    private const float StepFrames = 1f / 60f;
    /// <summary>Seconds a pressed button may take before the pilot presses it again.</summary>
    private const float PressPatience = 1f;

    public const string PLAY_BUTTON = "Play";
    public static readonly string[] ReplayButtons = ["PlayNext", "Retry"];
    /// <summary>
    /// What a person presses to get an ad or an offer out of the way, never to watch or take it: an ad's
    /// close button, the revive's "no thanks", the reward message's OK, the coin offer's close, a gift
    /// panel's back, the rate prompt's no.
    /// </summary>
    public static readonly string[] DismissButtons = ["AdClose", "Skip", "Ok", "Close", "Back", "Cancel"];
    /// <summary>A person glances at what covered the page before closing it.</summary>
    private const float GlanceSeconds = 0.6f;

    /// <summary>How often a human-like hand's tremor changes, s.</summary>
    private const float TremorPeriod = 0.1f;
    /// <summary>Seconds after a release without a hook in sight before a human-like player taps anyway, hoping for one.</summary>
    private const float PanicAfter = 1.2f;
    /// <summary>The sine of the rope's angle ahead a person wants at a catch: about 35°, some 0.5 s of swing before the rings.</summary>
    private const float CatchAhead = 0.57f;
    /// <summary>How far ahead a human-like player takes in the street's hazards, in units.</summary>
    private const float ViewDepth = 90f;

    private readonly Runtime engine;
    private readonly Skill skill;
    private readonly Random random;
    private readonly Sightings sightings;
    private float steerX;
    private float handX, tremor, nextTremorAt;
    private bool wasSwinging, goesForBonus;
    private float tapAt = -1f, releasedAt = -1f;
    private SceneObject? tapHook;
    private bool pressing;
    private float lastPressAt = -10f;
    private bool warnedPlay, warnedReplay;
    private float menuSince = -1f, overSince = -1f, coveredSince = -1f;

    /// <summary>When false the pilot plays a run and leaves the game-over page to its caller.</summary>
    public bool pressReplay = true;

    public Autopilot(Runtime engine) : this(engine, Skill.Expert, 1) { }

    /// <summary>A pilot of <paramref name="skill"/>; <paramref name="seed"/> draws its reactions, tremor and timing.</summary>
    public Autopilot(Runtime engine, Skill skill, int seed)
    {
        this.engine = engine;
        this.skill = skill;
        random = new Random(seed);
        sightings = new Sightings(() => Draw(skill.reactionMin, skill.reactionMax));
    }

    public Skill Skill => skill;

    public void Tick()
    {
        if (pressing)
        {
            Input.SetButton(0, false);
            pressing = false;
            return;
        }
        var c = Controller.self;
        if (c == null) return;
        var player = c.playerController;
        float now = GameTime.realtimeSinceStartup;

        if (GlobalData.isGameOver)
        {
            menuSince = -1f;
            if (overSince < 0f) overSince = now;
            if (pressReplay && !Dismiss(now)) LeaveGameOver(now);
            return;
        }
        overSince = -1f;
        if (!GlobalData.isInGamePlay && !player.isFalling && !player.isSwinging)
        {
            if (menuSince < 0f) menuSince = now;
            // An ad that came up as the game-over page was left covers the new menu: close it first.
            if (Dismiss(now))
            {
                menuSince = now;
                return;
            }
            StartRun(now);
            return;
        }
        coveredSince = -1f;
        menuSince = -1f;
        if (player.isFallen) return;
        if (player.isSwinging && !wasSwinging) OnCatch();
        if (!player.isSwinging && wasSwinging) OnRelease(now);
        wasSwinging = player.isSwinging;
        Steer(c, now);
        if (player.isFalling && !player.isTapped && GlobalData.isInGamePlay && ShouldTap(c, now)) Press(PointerFor(c, steerX));
    }

    private void OnCatch()
    {
        tapAt = -1f;
        tapHook = null;
        goesForBonus = random.NextDouble() < skill.bonusChance;
    }

    private void OnRelease(float now)
    {
        releasedAt = now;
        tapAt = -1f;
        tapHook = null;
    }

    // ---- buttons ----

    private void StartRun(float now)
    {
        var play = FindButton(PLAY_BUTTON);
        if (play != null && now - menuSince < PressPatience * 2f)
        {
            if (now - lastPressAt > PressPatience) PressButton(play, now);
            return;
        }
        // The menu's play button does not start a run (or there is none): start it the way the button would.
        if (!warnedPlay)
        {
            Log.Warn("Autopilot: the play button did not start a run; starting it through the session.");
            warnedPlay = true;
        }
        GameManager.Instance?.DoPlay();
    }

    private void LeaveGameOver(float now)
    {
        // Give the page its moment to appear, as a player reads the result.
        if (now - overSince < 0.5f) return;
        for (int i = 0; i < ReplayButtons.Length; i++)
        {
            var button = FindButton(ReplayButtons[i]);
            if (button == null) continue;
            if (now - overSince < PressPatience * 4f)
            {
                if (now - lastPressAt > PressPatience) PressButton(button, now);
                return;
            }
        }
        if (now - overSince < PressPatience * 4f) return;
        if (!warnedReplay)
        {
            Log.Warn("Autopilot: no replay button took the game back; replaying through the session.");
            warnedReplay = true;
        }
        GameManager.Instance?.DoReplay();
        overSince = now;
    }

    /// <summary>Closes what covers the game-over page, after a glance; true while something covers it.</summary>
    private bool Dismiss(float now)
    {
        for (int i = 0; i < DismissButtons.Length; i++)
        {
            var button = FindButton(DismissButtons[i]);
            if (button == null) continue;
            if (coveredSince < 0f) coveredSince = now;
            if (now - coveredSince >= GlanceSeconds && now - lastPressAt > PressPatience) PressButton(button, now);
            // Time spent on an ad is not time the page failed to take the pilot back.
            if (overSince >= 0f) overSince = now;
            return true;
        }
        coveredSince = -1f;
        return false;
    }

    private static UiClickable? FindButton(string name)
    {
        var obj = SceneObject.FindNamed(name);
        var button = obj?.GetComponent<UiClickable>();
        return button != null && button.isActiveAndEnabled && button.IsInteractable() ? button : null;
    }

    private void PressButton(UiClickable button, float now)
    {
        lastPressAt = now;
        Press(button.rectTransform.screenCenter);
    }

    private void Press(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetButton(0, true);
        pressing = true;
    }

    // ---- steering ----

    private void Steer(Controller c, float now)
    {
        var player = c.playerController;
        var hero = player.playerView.transform.position;
        float goal = player.isSwinging ? RingGoal(c, hero, now) : 0f;
        goal = AvoidHazards(c, hero, goal, now);
        if (!skill.isHuman)
        {
            steerX = MathX.MoveTowards(hero.X, goal, SteerSpeed * StepFrames);
            Input.SetPointerPosition(PointerFor(c, steerX));
            return;
        }
        // A hand: it eases towards what the player wants, no faster than it can sweep, and shakes a little.
        float dt = MathF.Max(GameTime.unscaledDeltaTime, 1e-4f);
        float eased = handX + (goal - handX) * (1f - MathF.Exp(-dt / skill.handLag));
        handX = MathX.MoveTowards(handX, eased, skill.handSpeed * dt);
        if (now >= nextTremorAt)
        {
            tremor = Draw(-skill.tremor, skill.tremor);
            nextTremorAt = now + TremorPeriod;
        }
        steerX = handX + tremor;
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
        if (skill.isHuman && !sightings.Knows(group != null ? group.gameObject : last, now)) return handX;
        var lastItem = last.transform.position;
        if (group == null || !goesForBonus) return lastItem.X;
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
        for (int pass = 0; pass < 2; pass++)
        {
            bool moved = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var col = colliders[i];
                int layer = col.gameObject.layer;
                if (layer != CONSTANT.RUBY_LAYER && layer != CONSTANT.OBSTACLE_LAYER) continue;
                if (!col.isActiveAndEnabled) continue;
                if (skill.isHuman && !InSight(col, hero, now)) continue;
                if (!Threatens(c, hero, col, out float min, out float max)) continue;
                if (goal <= min || goal >= max) continue;
                // Out by the edge nearer the hero: the quickest way, and never across its path.
                goal = hero.X - min < max - hero.X ? min : max;
                moved = true;
            }
            if (!moved) break;
        }
        return goal;
    }

    /// <summary>A hazard in the street ahead that the player has had the time to notice.</summary>
    private bool InSight(Collider col, Vector3 hero, float now)
    {
        var b = col.bounds;
        if (b.max.Z < hero.Z - 1f || b.min.Z > hero.Z + ViewDepth) return false;
        return sightings.Knows(col.gameObject, now);
    }

    /// <summary>Whether the hazard lies on the hero's path soon, and the x range the hero must keep out of.</summary>
    private bool Threatens(Controller c, Vector3 hero, Collider col, out float min, out float max)
    {
        var b = col.bounds;
        var lo = b.min;
        var hi = b.max;
        min = lo.X - HeroRadius - HazardMargin;
        max = hi.X + HeroRadius + HazardMargin;
        var missile = col.gameObject.GetComponent<MissileView>();
        if (missile != null) return MissileThreat(c, hero, col, ref min, ref max);
        if (hi.Z < hero.Z - 1f || lo.Z > hero.Z + 60f) return false;
        // A lagging hand has to start moving earlier.
        float ahead = LookAhead + 3f * skill.handLag;
        for (float t = 0f; t <= ahead; t += PredictStep * 3f)
        {
            var p = Predict(c, hero, t);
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
    private bool MissileThreat(Controller c, Vector3 hero, Collider col, ref float min, ref float max)
    {
        var m = col.transform.position;
        var forward = col.transform.forward;
        float speed = c.bossController.missileSpeed / StepFrames;
        float closing = -forward.Z * speed;
        if (closing < 1f) return false;
        float t = (m.Z - hero.Z) / closing;
        if (t < -0.05f || t > 0.8f + 3f * skill.handLag) return false;
        float crossX = m.X + forward.X * speed * MathF.Max(t, 0f);
        min = crossX - MissileClearance;
        max = crossX + MissileClearance;
        return true;
    }

    // ---- catching ----

    /// <summary>
    /// Tap now if now is the best moment to catch the hook in reach: the rope is as short as it will get
    /// (a higher bottom), the hero is below the hook, and waiting would lose the hook or shorten the rope
    /// no further.
    /// </summary>
    private bool ShouldTap(Controller c, float now)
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
        LookAtHooksAhead(c, now);
        var hook = c.platformController.nearbyHook;
        if (hook.Exists())
        {
            if (!sightings.Knows(hook.gameObject, now)) return false;
            if (tapHook != hook.gameObject)
            {
                tapHook = hook.gameObject;
                var hero = c.playerController.playerView.transform.position;
                // A person who knows their timing wavers aims that much early: a tap a little early catches a
                // longer rope, one too late finds the hook already too close to hold.
                tapAt = now + MathF.Max(0f, BestCatchIn(c, hero, hook.position) - skill.tapSpread + Draw(-skill.tapSpread, skill.tapSpread));
            }
        }
        else if (tapAt < 0f && releasedAt >= 0f && now - releasedAt > PanicAfter && c.playerController.playerView.rb.velocity.Y < 0f)
            tapAt = now + Draw(skill.reactionMin, skill.reactionMax);
        return tapAt >= 0f && now >= tapAt;
    }

    /// <summary>The hooks hanging over the street ahead are in view long before they come in reach.</summary>
    private void LookAtHooksAhead(Controller c, float now)
    {
        var hero = c.playerController.playerView.transform.position;
        var hooks = c.platformController.activeHooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            var hook = hooks[i];
            if (!hook.Exists() || !hook.gameObject.activeInHierarchy) continue;
            float ahead = hook.position.Z - hero.Z;
            if (ahead > 0f && ahead < ViewDepth) sightings.Knows(hook.gameObject, now);
        }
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

    private float Draw(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>The screen point whose projection at the steering depth has world x <paramref name="x"/>.</summary>
    internal static Vector2 PointerFor(Controller c, float x)
    {
        var camera = c.cameraController.mainCamera;
        float depth = c.playerController.mousePosZ;
        float y = Screen.height * 0.5f;
        float left = camera.ScreenToWorldPoint(new Vector3(0f, y, depth)).X;
        float right = camera.ScreenToWorldPoint(new Vector3(Screen.width, y, depth)).X;
        float k = MathF.Abs(right - left) < 1e-4f ? 0.5f : (x - left) / (right - left);
        return new Vector2(MathX.Clamp01(k) * Screen.width, y);
    }
}
