namespace TetherGlide.Engine;

/// <summary>The engine's clocks. Inside a physics step <see cref="deltaTime"/> is the step length.</summary>
public static class GameTime
{
    /// <summary>A frame never advances the clocks by more than this, so a long hitch cannot spiral.</summary>
    public const float maximumDeltaTime = 0.1f;
    /// <summary>Physics steps run in one frame at most; the backlog beyond is dropped.</summary>
    public const int maximumStepsPerFrame = 8;
    public const float defaultFixedDeltaTime = 0.02f;

    private static float paceValue = 1f;
    private static readonly List<object> holders = new(4);
    private static float fixedDeltaTimeValue = defaultFixedDeltaTime;
    internal static bool inFixedStep;
    internal static float frameDelta;

    public static float deltaTime => inFixedStep ? fixedDeltaTimeValue : frameDelta;
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }
    public static float realtimeSinceStartup => (float)realtimeAsDouble;
    public static double realtimeAsDouble { get; private set; }
    public static int frameCount { get; private set; }
    public static float fixedTime { get; internal set; }

    /// <summary>Frames per second the host aims for (0 or less: as fast as it can).</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// Scale of game time against real time, computed here and nowhere else: the game's <see cref="pace"/>
    /// (slow motion lowers it) times every hold (a pause, a full-screen ad: each stops the game). A hold never
    /// touches the pace, so when the last one lets go the game runs on at exactly the pace it had.
    /// </summary>
    public static float timeScale => holders.Count > 0 ? 0f : paceValue;

    /// <summary>The game's own speed, 0..1 in this game: 1, or lower while slow motion eases back.</summary>
    public static float pace
    {
        get => paceValue;
        set => paceValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Something stops the game: the pause, a full-screen ad.</summary>
    public static bool isHeld => holders.Count > 0;

    /// <summary>Stops game time until <paramref name="holder"/> lets go; holding twice is holding once.</summary>
    public static void Hold(object holder)
    {
        if (!holders.Contains(holder)) holders.Add(holder);
    }

    public static void Release(object holder) => holders.Remove(holder);

    public static bool IsHeldBy(object holder) => holders.Contains(holder);

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public static float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set => fixedDeltaTimeValue = float.IsFinite(value) && value > 0.0001f ? value : defaultFixedDeltaTime;
    }

    internal static void BeginFrame(float realDelta)
    {
        frameCount++;
        unscaledDeltaTime = realDelta;
        frameDelta = realDelta * timeScale;
        timeAsDouble += frameDelta;
        realtimeAsDouble += realDelta;
    }

    /// <summary>Back to a fresh start: clocks at zero, pace 1 and nothing holding, default step. Used when an engine is created.</summary>
    internal static void Reset()
    {
        paceValue = 1f;
        holders.Clear();
        fixedDeltaTimeValue = defaultFixedDeltaTime;
        inFixedStep = false;
        frameDelta = 0;
        unscaledDeltaTime = 0;
        timeAsDouble = 0;
        realtimeAsDouble = 0;
        frameCount = 0;
        fixedTime = 0;
        targetFrameRate = 60;
    }
}
