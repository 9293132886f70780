namespace TetherGlide.Game.Autopilot;

/// <summary>
/// How well the autopilot plays. The expert sees everything at once and moves the pointer exactly; the
/// human-like skills notice a hook, a ring group or a hazard only a reaction time after it appears, move a
/// hand that lags behind what they want and trembles, tap off the best moment, and do not always go for
/// the bonus rings. Difficulty is judged by the human-like skills.
/// </summary>
/// <param name="reactionMin">Shortest reaction time, s; each new sight draws one between the two bounds.</param>
/// <param name="handLag">Time constant of the hand following the wanted x, s (0: the pointer is where it is wanted).</param>
/// <param name="tremor">The hand's shake, ± world units, redrawn ten times a second.</param>
/// <param name="tapSpread">A tap lands up to this many seconds before or after the moment aimed for.</param>
/// <param name="handSpeed">Fastest sideways sweep of the hand, world units per second.</param>
/// <param name="bonusChance">Chance per swing of going for the bonus rings and coins rather than the last ring only.</param>
/// <param name="holdsStill">Between groups the finger stays where the last ring put it, instead of going back to the middle of the street.</param>
/// <param name="judgesByLook">Keeps clear of a hazard's drawing (a missile's marker) rather than of its hidden trigger.</param>
/// <param name="tapsOnly">Presses one switch (Space) and never moves the pointer: a player who can press but not aim.</param>
public readonly record struct Skill(string name, float reactionMin, float reactionMax, float handLag, float tremor,
    float tapSpread, float handSpeed, double bonusChance, bool holdsStill = false, bool judgesByLook = false, bool tapsOnly = false)
{
    /// <summary>Sees at once, a flick of the wrist, greedy: the best the game allows.</summary>
    public static readonly Skill Expert = new("expert", 0f, 0f, 0f, 0f, 0f, 60f, 1.0);
    /// <summary>A practised player with a mouse: quick reactions, a calm hand, plays the bonus when it looks easy.</summary>
    public static readonly Skill Steady = new("steady", 0.2f, 0.3f, 0.12f, 0.3f, 0.1f, 30f, 0.6);
    /// <summary>Someone picking the game up: slower to react, a shakier and slower hand, chases what shines.</summary>
    public static readonly Skill Casual = new("casual", 0.22f, 0.38f, 0.16f, 0.5f, 0.15f, 24f, 0.8);

    /// <summary>
    /// A new player as they are seen to play: the finger rests where the last ring left it until the next
    /// group has been noticed, then goes for that group's last ring with a lagging, trembling hand, and keeps
    /// clear of what the screen draws. Difficulty is judged above all by this one.
    /// </summary>
    public static readonly Skill Still = new("still", 0.15f, 0.3f, 0.15f, 0.5f, 0.15f, 24f, 0.0, holdsStill: true, judgesByLook: true);

    /// <summary>A casual player's eyes and timing on one switch: taps alone, no steering (for the steering help).</summary>
    public static readonly Skill Taps = Casual with { name = "taps", tapsOnly = true };

    private static readonly Skill[] All = [Expert, Steady, Casual, Still, Taps];

    public bool isHuman => reactionMax > 0f;

    /// <summary>The skill of that name, or null.</summary>
    public static Skill? Named(string name)
    {
        foreach (var skill in All)
            if (skill.name == name) return skill;
        return null;
    }
}
