using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// What makes a skill play like a person rather than a machine: things are noticed a reaction time late, the
/// hand lags behind where it is sent and trembles, a tap lands off the moment aimed for (or comes in a panic
/// with no hook in sight), and the bonus rings are not always worth the try. It owns the pilot's random
/// source; every draw is made here, in the order of play.
/// </summary>
internal sealed class HumanTouch
{
    /// <summary>How often a human-like hand's tremor changes, s.</summary>
    private const float TremorPeriod = 0.1f;
    /// <summary>Seconds after a release without a hook in sight before a human-like player taps anyway, hoping for one.</summary>
    private const float PanicAfter = 1.2f;
    /// <summary>How far ahead a human-like player takes in the street, in units.</summary>
    private const float ViewDepth = 90f;

    private readonly Skill skill;
    private readonly Random random;
    private readonly Sightings sightings;
    private float tremor, nextTremorAt;
    private bool wasSwinging;
    private float tapAt = -1f, releasedAt = -1f;
    private SceneObject? tapHook;

    public HumanTouch(Skill skill, int seed)
    {
        this.skill = skill;
        random = new Random(seed);
        sightings = new Sightings(() => Draw(skill.reactionMin, skill.reactionMax));
    }

    /// <summary>Where the hand is, without its tremor.</summary>
    public float handX { get; private set; }

    /// <summary>Whether this swing is played for the bonus rings and coins, drawn at each catch.</summary>
    public bool goesForBonus { get; private set; }

    /// <summary>Follows the hero on and off the rope; call once a frame of play.</summary>
    public void Watch(bool swinging, float now)
    {
        if (swinging && !wasSwinging)
        {
            tapAt = -1f;
            tapHook = null;
            goesForBonus = random.NextDouble() < skill.bonusChance;
        }
        if (!swinging && wasSwinging)
        {
            releasedAt = now;
            tapAt = -1f;
            tapHook = null;
        }
        wasSwinging = swinging;
    }

    /// <summary>Looks at <paramref name="obj"/> now; true once it has been in view for a reaction time.</summary>
    public bool Notices(SceneObject obj, float now) => sightings.Knows(obj, now);

    /// <summary>A hazard in the street ahead, taking up <paramref name="b"/>, that the player has had the time to notice.</summary>
    public bool Sees(SceneObject hazard, Bounds b, float heroZ, float now)
    {
        if (b.max.Z < heroZ - 1f || b.min.Z > heroZ + ViewDepth) return false;
        return sightings.Knows(hazard, now);
    }

    /// <summary>The hooks hanging over the street ahead are in view long before they come in reach.</summary>
    public void LookAtHooksAhead(Controller c, float heroZ, float now)
    {
        var hooks = c.platformController.activeHooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            var hook = hooks[i];
            if (!hook.Exists() || !hook.gameObject.activeInHierarchy) continue;
            float ahead = hook.position.Z - heroZ;
            if (ahead > 0f && ahead < ViewDepth) sightings.Knows(hook.gameObject, now);
        }
    }

    /// <summary>Moves the hand towards <paramref name="goal"/>, no faster than it can sweep; the x it points at, tremor included.</summary>
    public float MoveHand(float goal, float now)
    {
        float dt = MathF.Max(GameTime.unscaledDeltaTime, 1e-4f);
        float eased = handX + (goal - handX) * (1f - MathF.Exp(-dt / skill.handLag));
        handX = MathX.MoveTowards(handX, eased, skill.handSpeed * dt);
        if (now >= nextTremorAt)
        {
            tremor = Draw(-skill.tremor, skill.tremor);
            nextTremorAt = now + TremorPeriod;
        }
        return handX + tremor;
    }

    /// <summary>Whether the tap has yet to be timed for this hook.</summary>
    public bool IsNewHook(SceneObject hook) => tapHook != hook;

    /// <summary>
    /// Times the tap for a hook just noticed, <paramref name="bestIn"/> seconds being the moment judged best.
    /// A person who knows their timing wavers aims that much early: a tap a little early catches a longer
    /// rope, one too late finds the hook already too close to hold.
    /// </summary>
    public void AimTap(SceneObject hook, float now, float bestIn)
    {
        tapHook = hook;
        tapAt = now + MathF.Max(0f, bestIn - skill.tapSpread + Draw(-skill.tapSpread, skill.tapSpread));
    }

    /// <summary>With no hook in sight for a while after a release and the hero dropping, a tap comes anyway, a reaction later.</summary>
    public void PanicIfLost(float now, bool dropping)
    {
        if (tapAt < 0f && releasedAt >= 0f && now - releasedAt > PanicAfter && dropping)
            tapAt = now + Draw(skill.reactionMin, skill.reactionMax);
    }

    /// <summary>The timed tap's moment has come.</summary>
    public bool TapDue(float now) => tapAt >= 0f && now >= tapAt;

    private float Draw(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
