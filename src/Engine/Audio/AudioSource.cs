namespace TetherGlide.Engine;

/// <summary>
/// Plays a clip. The playing state is kept here from the clip's length and the pitch, in real (unscaled)
/// engine time — sounds do not slow down in slow motion —, so a headless run behaves exactly like a run with
/// sound; an output device only mirrors it. A non-looping clip ends by itself; pitch 0 holds the position.
/// Disabling the source or deactivating its object stops it; with <see cref="playOnAwake"/> it starts again
/// each time it is enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float maximumPitch = 3f;

    private float volumeValue = 1f;
    private float pitchValue = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    /// <summary>Music, mixed at the player's music level; every other source is an effect.</summary>
    public bool music;

    public bool isPlaying { get; private set; }

    /// <summary>Position in the clip, in clip seconds (at pitch 2 it runs twice as fast as real time).</summary>
    public float time { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/> that started the clip, so an output can tell a restart from a sound that keeps playing.</summary>
    public int playCount { get; private set; }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
    }

    /// <summary>Playback speed, 0..<see cref="maximumPitch"/>; it shortens or stretches the clip like a tape.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsFinite(value) ? MathX.Clamp(value, 0f, maximumPitch) : 1f;
    }

    /// <summary>Volume as heard: the source's volume, the listener's volume, the player's music or effects level, and both mute switches.</summary>
    public float effectiveVolume
    {
        get
        {
            var listener = gameObject.engine.audio;
            return mute || listener.mute ? 0f : volumeValue * listener.volume * (music ? listener.musicVolume : listener.effectsVolume);
        }
    }

    /// <summary>Starts the clip from its beginning (restarting it if it is playing).</summary>
    public void Play()
    {
        if (clip == null) return;
        if (!isActiveAndEnabled)
        {
            Log.Warn($"Audio source on '{name}' is inactive and cannot play.");
            return;
        }
        time = 0f;
        isPlaying = true;
        playCount++;
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0f;
    }

    protected override void OnEnable()
    {
        gameObject.engine.Set<AudioSource>().Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        gameObject.engine.Set<AudioSource>().Remove(this);
    }

    protected internal override void Update() => Advance(gameObject.engine.time.unscaledDeltaTime);

    internal void Advance(float realDelta)
    {
        if (!isPlaying || gameObject.engine.audio.pause) return;
        if (clip == null) { Stop(); return; }
        float length = clip.length;
        time += realDelta * pitchValue;
        if (time < length) return;
        if (loop && length > 0f) time %= length;
        else Stop();
    }
}
