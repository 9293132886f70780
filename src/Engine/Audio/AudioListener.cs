namespace TetherGlide.Engine;

/// <summary>The global output level, applied on top of every source. Muting silences output but keeps every source's state.</summary>
public static class AudioListener
{
    private static float volumeValue = 1f;

    public static float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
    }

    public static bool mute { get; set; }

    /// <summary>Holds every playing source where it is (a full-screen ad, for one); they go on from there when it is cleared.</summary>
    public static bool pause { get; set; }

    internal static void Reset()
    {
        volumeValue = 1f;
        mute = false;
        pause = false;
    }
}
