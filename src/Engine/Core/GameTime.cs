namespace TetherGlide.Engine;

/// <summary>One engine's clocks (<see cref="Runtime.time"/>). Inside a physics step <see cref="deltaTime"/> is the step length.</summary>
public sealed class GameClock
{
    private float paceValue = 1f;
    private readonly List<object> holders = new(4);
    private float fixedDeltaTimeValue = GameTime.defaultFixedDeltaTime;
    internal bool inFixedStep;
    internal float frameDelta;

    public float deltaTime => inFixedStep ? fixedDeltaTimeValue : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }
    public float realtimeSinceStartup => (float)realtimeAsDouble;
    public double realtimeAsDouble { get; private set; }
    public int frameCount { get; private set; }
    public float fixedTime { get; internal set; }

    /// <summary>Frames per second the host aims for (0 or less: as fast as it can).</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// Scale of game time against real time, computed here and nowhere else: the game's <see cref="pace"/>
    /// (slow motion lowers it) times the player's <see cref="speed"/> times every hold (a pause, a full-screen ad: each stops the game). A hold never
    /// touches the pace, so when the last one lets go the game runs on at exactly the pace it had.
    /// </summary>
    public float timeScale => holders.Count > 0 ? 0f : paceValue * speedValue;

    private float speedValue = 1f;

    /// <summary>
    /// The player's game speed, 0.5..1 (1 = as designed): a factor beneath the pace, which slow motion and a
    /// revive set as they always do. Everything in game time slows with it, real-time waits and sounds do not.
    /// </summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    /// <summary>The game's own speed, 0..1 in this game: 1, or lower while slow motion eases back.</summary>
    public float pace
    {
        get => paceValue;
        set => paceValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Something stops the game: the pause, a full-screen ad.</summary>
    public bool isHeld => holders.Count > 0;

    /// <summary>Stops game time until <paramref name="holder"/> lets go; holding twice is holding once.</summary>
    public void Hold(object holder)
    {
        if (!holders.Contains(holder)) holders.Add(holder);
    }

    public void Release(object holder) => holders.Remove(holder);

    public bool IsHeldBy(object holder) => holders.Contains(holder);

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set => fixedDeltaTimeValue = float.IsFinite(value) && value > 0.0001f ? value : GameTime.defaultFixedDeltaTime;
    }

    internal void BeginFrame(float realDelta)
    {
        frameCount++;
        unscaledDeltaTime = realDelta;
        frameDelta = realDelta * timeScale;
        timeAsDouble += frameDelta;
        realtimeAsDouble += realDelta;
    }
}

/// <summary>The current engine's clocks (<see cref="GameClock"/>), by their class-wide names.</summary>
public static class GameTime
{
    /// <summary>A frame never advances the clocks by more than this, so a long hitch cannot spiral.</summary>
    public const float maximumDeltaTime = 0.1f;
    /// <summary>Physics steps run in one frame at most; the backlog beyond is dropped.</summary>
    public const int maximumStepsPerFrame = 8;
    public const float defaultFixedDeltaTime = 0.02f;

    private static GameClock clock => Runtime.Running.time;

    public static float deltaTime => clock.deltaTime;
    public static float unscaledDeltaTime => clock.unscaledDeltaTime;
    public static float time => clock.time;
    public static double timeAsDouble => clock.timeAsDouble;
    public static float realtimeSinceStartup => clock.realtimeSinceStartup;
    public static double realtimeAsDouble => clock.realtimeAsDouble;
    public static int frameCount => clock.frameCount;
    public static float fixedTime => clock.fixedTime;

    /// <inheritdoc cref="GameClock.targetFrameRate"/>
    public static int targetFrameRate
    {
        get => clock.targetFrameRate;
        set => clock.targetFrameRate = value;
    }

    /// <inheritdoc cref="GameClock.timeScale"/>
    public static float timeScale => clock.timeScale;

    /// <inheritdoc cref="GameClock.pace"/>
    public static float pace
    {
        get => clock.pace;
        set => clock.pace = value;
    }

    public static bool isHeld => clock.isHeld;
    public static void Hold(object holder) => clock.Hold(holder);
    public static void Release(object holder) => clock.Release(holder);
    public static bool IsHeldBy(object holder) => clock.IsHeldBy(holder);

    /// <inheritdoc cref="GameClock.fixedDeltaTime"/>
    public static float fixedDeltaTime
    {
        get => clock.fixedDeltaTime;
        set => clock.fixedDeltaTime = value;
    }
}
