using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>
/// A player with a mouse, not a machine: it sees what the screen shows (the hero and its motion, the rope and
/// the hook it is strung to, the rings and the hazards) and acts through <see cref="Input"/> with a person's
/// limits. Every tap comes a reaction time (150–350 ms, drawn per decision) after the cue that prompts it, at
/// a moment off by up to ±0.15 s from the one it aims for; the hand follows the wanted x with a lag and a
/// tremor (about 0.15 s and ±0.5 units for a steady hand). It plays one run from the menu to the game-over page.
/// </summary>
internal sealed class HumanPlayer
{
    /// <summary>
    /// How a player's hand and greed go: the hand's lag (time constant, s) and tremor (± world units), the
    /// chance per swing of going for the bonus rings, and how far beside the last ring's line a bonus ring
    /// may lie to be worth it.
    /// </summary>
    public readonly record struct Style(float handLag, float tremor, double bonusChance, float detourLimit)
    {
        /// <summary>A player with a mouse who plays sensibly.</summary>
        public static readonly Style Steady = new(0.15f, 0.5f, 0.6, 3.5f);
        /// <summary>A slower, shakier hand that chases every ring it sees.</summary>
        public static readonly Style Greedy = new(0.3f, 1f, 1.0, float.MaxValue);
    }

    public const float ReactionMin = 0.15f, ReactionMax = 0.35f;
    public const float TapSpread = 0.15f;
    private const float TremorPeriod = 0.1f;
    /// <summary>Seconds without a rope cue after a release before the player taps anyway, hoping for a hook.</summary>
    private const float PanicAfter = 1.2f;
    /// <summary>The player aims for a rope a little longer than the shortest one, since a rope too short does not hold.</summary>
    private const float ReachSafety = 2f;
    private const float HazardMargin = 1.2f;
    private const float HeroRadius = 0.45f;

    private readonly Runtime engine;
    private readonly Random random;
    private readonly Style style;
    private float clock;
    private float handX, tremor;
    private float nextTremorAt;
    private bool pressing, armed;
    private float tapAt = -1f;
    private Vector3 cueHook;
    private float releasedAt = -1f;
    private Vector3 lastHero;
    private Vector3 seenVelocity;
    private bool wasSwinging;
    private bool goesForBonus;

    public HumanPlayer(Runtime engine, int seed, Style style)
    {
        this.engine = engine;
        this.style = style;
        random = new Random(seed);
    }

    /// <summary>Plays one run from the menu to game over; false when it had not ended within the time given.</summary>
    public bool PlayRun(float maximumSeconds = 300f, Action? afterFrame = null)
    {
        int frames = (int)(maximumSeconds * 60f);
        for (int i = 0; i < frames && !GlobalData.isGameOver; i++)
        {
            Tick(AutoplayFrame);
            engine.Frame(AutoplayFrame);
            afterFrame?.Invoke();
        }
        return GlobalData.isGameOver;
    }

    public const float AutoplayFrame = 1f / 60f;

    public void Tick(float dt)
    {
        clock += dt;
        if (pressing)
        {
            Input.SetButton(0, false);
            pressing = false;
        }
        var c = Controller.self;
        if (c == null) return;
        var player = c.playerController;
        if (!GlobalData.isInGamePlay)
        {
            if (!GlobalData.isGameOver && !player.isFalling && !player.isSwinging) PressPlay();
            return;
        }
        var hero = player.playerView.transform.position;
        seenVelocity = (hero - lastHero) / dt;
        lastHero = hero;
        if (player.isFallen) return;

        if (player.isSwinging && !wasSwinging) OnCatch();
        if (!player.isSwinging && wasSwinging) OnRelease();
        wasSwinging = player.isSwinging;

        Steer(c, hero, dt);
        if (player.isFalling && player.isSwinged) DecideTap(c, hero);
    }

    // ---- the menu ----

    private void PressPlay()
    {
        if (pressing) return;
        var button = SceneObject.FindNamed(Autopilot.Autopilot.PLAY_BUTTON)?.GetComponent<UiClickable>();
        if (button == null || !button.isActiveAndEnabled || !button.IsInteractable()) return;
        Press(button.rectTransform.screenCenter);
    }

    private void Press(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetButton(0, true);
        pressing = true;
    }

    // ---- catching ----

    private void OnCatch()
    {
        armed = false;
        tapAt = -1f;
        // Some swings the player plays safe and goes for the last ring only.
        goesForBonus = random.NextDouble() < style.bonusChance;
    }

    private void OnRelease()
    {
        releasedAt = clock;
        armed = false;
        tapAt = -1f;
    }

    /// <summary>
    /// The cue is the rope strung to a hook ahead. At the cue the player judges from the hero's flight when the
    /// rope will be shortest and plans the tap for then, off by up to <see cref="TapSpread"/>, never sooner
    /// than a reaction time after the cue. A rope that jumps to another hook is a new cue.
    /// </summary>
    private void DecideTap(Controller c, Vector3 hero)
    {
        if (armed) return;
        if (StrungHook(c, out var hook))
        {
            if (tapAt < 0f || Vector3.DistanceSquared(hook, cueHook) > 1f)
            {
                cueHook = hook;
                float reaction = Draw(ReactionMin, ReactionMax);
                float aim = BestCatchIn(hero, hook) + Draw(-TapSpread, TapSpread);
                tapAt = clock + MathF.Max(reaction, aim);
            }
        }
        else if (tapAt < 0f && releasedAt >= 0f && clock - releasedAt > PanicAfter && seenVelocity.Y < 0f)
        {
            tapAt = clock + Draw(ReactionMin, ReactionMax);
        }
        if (tapAt >= 0f && clock >= tapAt)
        {
            Press(Autopilot.Autopilot.PointerFor(c, handX + tremor));
            armed = true;
        }
    }

    /// <summary>The hook the rope line points at, as drawn; false while the rope hangs slack from the hand.</summary>
    private static bool StrungHook(Controller c, out Vector3 hook)
    {
        var rope = c.playerController.playerView.ropeTrail;
        hook = default;
        if (!rope.enabled || rope.positionCount < 2) return false;
        var hand = rope.GetPosition(0);
        hook = rope.GetPosition(1);
        return Vector3.DistanceSquared(hand, hook) > 1f;
    }

    /// <summary>Seconds from now until the flight, as seen, brings the hero nearest the hook while still well in reach and behind it.</summary>
    private float BestCatchIn(Vector3 hero, Vector3 hook)
    {
        var gravity = engine.physics.gravity;
        float bestT = 0f, best = Vector3.Distance(hero, hook);
        for (float t = 1f / 60f; t < 3f; t += 1f / 60f)
        {
            var p = hero + seenVelocity * t + gravity * (0.5f * t * t);
            if (p.Z >= hook.Z || p.Y > hook.Y - 2f) break;
            float d = Vector3.Distance(p, hook);
            if (d <= PlatformController.MinimumReach + ReachSafety || d >= hook.Y) break;
            if (d < best)
            {
                best = d;
                bestT = t;
            }
        }
        return bestT;
    }

    // ---- steering ----

    private void Steer(Controller c, Vector3 hero, float dt)
    {
        float wanted = c.playerController.isSwinging ? RingGoal(c, hero) : 0f;
        wanted = AvoidHazards(c, hero, wanted);
        handX += (wanted - handX) * (1f - MathF.Exp(-dt / style.handLag));
        if (clock >= nextTremorAt)
        {
            tremor = Draw(-style.tremor, style.tremor);
            nextTremorAt = clock + TremorPeriod;
        }
        if (!pressing) Input.SetPointerPosition(Autopilot.Autopilot.PointerFor(c, handX + tremor));
    }

    /// <summary>The next ring ahead on this swing: the last one (it stands out), or a bonus ring that lies near its line.</summary>
    private float RingGoal(Controller c, Vector3 hero)
    {
        var rope = c.playerController.playerView.ropeTrail;
        float hookZ = rope.GetPosition(1).Z;
        var colliders = engine.Set<Collider>();
        float lastX = hero.X, lastZ = float.MaxValue;
        bool seenLast = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var item = Ring(colliders[i], hookZ, hero);
            if (item == null || !item.lastOne) continue;
            var p = item.transform.position;
            lastX = p.X;
            lastZ = p.Z;
            seenLast = true;
        }
        if (!seenLast || !goesForBonus) return lastX;
        float goal = lastX, goalZ = lastZ;
        for (int i = 0; i < colliders.Count; i++)
        {
            var item = Ring(colliders[i], hookZ, hero);
            if (item == null || item.lastOne) continue;
            var p = item.transform.position;
            if (p.Z < goalZ && MathF.Abs(p.X - lastX) <= style.detourLimit)
            {
                goal = p.X;
                goalZ = p.Z;
            }
        }
        return goal;
    }

    /// <summary>A ring still shown, hanging under the hook the hero swings on and not yet passed.</summary>
    private static TargetItemView? Ring(Collider col, float hookZ, Vector3 hero)
    {
        if (col.gameObject.layer != CONSTANT.PLATFORM_LAYER || !col.isActiveAndEnabled) return null;
        var item = col.GetComponent<TargetItemView>();
        if (item == null || item.type != TargetType.TARGET) return null;
        var p = col.transform.position;
        if (MathF.Abs(p.Z - hookZ) > 12f || p.Z < hero.Z - 0.5f) return null;
        return item;
    }

    /// <summary>Keeps out of the way of a laser or mine the hero is heading into within the next moment, as its motion shows.</summary>
    private float AvoidHazards(Controller c, Vector3 hero, float wanted)
    {
        var colliders = engine.Set<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            int layer = col.gameObject.layer;
            if (layer != CONSTANT.RUBY_LAYER && layer != CONSTANT.OBSTACLE_LAYER) continue;
            if (!col.isActiveAndEnabled) continue;
            var b = col.bounds;
            if (!Heading(hero, b.min, b.max)) continue;
            float min = b.min.X - HeroRadius - HazardMargin, max = b.max.X + HeroRadius + HazardMargin;
            if (wanted <= min || wanted >= max) continue;
            wanted = wanted - min < max - wanted ? min : max;
        }
        return wanted;
    }

    private bool Heading(Vector3 hero, Vector3 lo, Vector3 hi)
    {
        for (float t = 0f; t <= 0.6f; t += 0.05f)
        {
            var p = hero + seenVelocity * t;
            if (p.Z < lo.Z - 1f || p.Z > hi.Z + 1f) continue;
            if (p.Y < lo.Y - 2f || p.Y > hi.Y + 2f) continue;
            return true;
        }
        return false;
    }


    private float Draw(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
