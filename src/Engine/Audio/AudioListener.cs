namespace TetherGlide.Engine;

/// <summary>One engine's output level (<see cref="Runtime.audio"/>), applied on top of every source. Muting silences output but keeps every source's state.</summary>
public sealed class AudioLevels
{
    private float volumeValue = 1f;

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
    }

    public bool mute { get; set; }

    private float musicValue = 1f, effectsValue = 1f;

    /// <summary>The player's music level, for sources marked <see cref="AudioSource.music"/>; 1 = as authored.</summary>
    public float musicVolume
    {
        get => musicValue;
        set => musicValue = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
    }

    /// <summary>The player's level for every other source (the effects); 1 = as authored.</summary>
    public float effectsVolume
    {
        get => effectsValue;
        set => effectsValue = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
    }

    /// <summary>Holds every playing source where it is (a full-screen ad, for one); they go on from there when it is cleared.</summary>
    public bool pause { get; set; }
}

/// <summary>The current engine's <see cref="AudioLevels"/>, by their class-wide names.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => Runtime.Running.audio.volume;
        set => Runtime.Running.audio.volume = value;
    }

    public static bool mute
    {
        get => Runtime.Running.audio.mute;
        set => Runtime.Running.audio.mute = value;
    }

    /// <inheritdoc cref="AudioLevels.pause"/>
    public static bool pause
    {
        get => Runtime.Running.audio.pause;
        set => Runtime.Running.audio.pause = value;
    }
}
