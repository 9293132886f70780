using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// Slow motion: drops the game's pace at once and lets it climb back to 1 in real time. The pace is the
/// slow-motion factor of the time scale (<see cref="GameTime.timeScale"/> = pace × the holds); while a pause
/// or an ad holds the game, the climb waits, so the game resumes at the pace it stopped at and eases on from there.
/// </summary>
public sealed class GameplayController : Behaviour
{
    public float slowdownFactor = 0.05f;
    /// <summary>Physics step length per unit of time scale, in seconds.</summary>
    public float fixedSlowdownFactor = 0.05f;
    /// <summary>Real seconds for the time scale to climb from 0 to 1.</summary>
    public float slowdownLength = 2f;
    /// <summary>The physics step outside slow motion; the scene sets it to the game's step.</summary>
    public float normalFixedDeltaTime = GameTime.defaultFixedDeltaTime;
    public bool isSlowmotion;

    protected override void Awake()
    {
        // The step length is class-wide and survives reloads: a scene loaded mid-slow-motion must not
        // inherit the slowed step for good.
        if (GameTime.pace >= 1f) GameTime.fixedDeltaTime = normalFixedDeltaTime;
    }

    public void DoSlowmotion()
    {
        isSlowmotion = true;
        GameTime.pace = slowdownFactor;
        GameTime.fixedDeltaTime = GameTime.pace * fixedSlowdownFactor;
    }

    /// <summary>Full speed at once (a revive, leaving a paused run for the menu): the pace is 1 and the step normal.</summary>
    public void EndSlowmotion()
    {
        GameTime.pace = 1f;
        GameTime.fixedDeltaTime = normalFixedDeltaTime;
    }

    protected override void Update()
    {
        if (GameTime.isHeld) return;
        GameTime.pace = MathX.Clamp01(GameTime.pace + 1f / slowdownLength * GameTime.unscaledDeltaTime);
        // Once the pace is back at 1 the step returns to its normal length; otherwise every later
        // run in the process would simulate with the slowed step.
        if (GameTime.pace >= 1f && GameTime.fixedDeltaTime != normalFixedDeltaTime)
            GameTime.fixedDeltaTime = normalFixedDeltaTime;
    }
}
