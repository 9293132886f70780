using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>Slow motion: drops the global time scale at once and lets it climb back to 1 in real time.</summary>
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
        if (GameTime.timeScale >= 1f) GameTime.fixedDeltaTime = normalFixedDeltaTime;
    }

    public void DoSlowmotion()
    {
        isSlowmotion = true;
        GameTime.timeScale = slowdownFactor;
        GameTime.fixedDeltaTime = GameTime.timeScale * fixedSlowdownFactor;
    }

    protected override void Update()
    {
        GameTime.timeScale = MathX.Clamp01(GameTime.timeScale + 1f / slowdownLength * GameTime.unscaledDeltaTime);
        // Once the time scale is back at 1 the step returns to its normal length; otherwise every later
        // run in the process would simulate with the slowed step.
        if (GameTime.timeScale >= 1f && GameTime.fixedDeltaTime != normalFixedDeltaTime)
            GameTime.fixedDeltaTime = normalFixedDeltaTime;
    }
}
