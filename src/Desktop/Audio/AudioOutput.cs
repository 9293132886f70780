using Raylib_cs;
using TetherGlide.Engine;

namespace TetherGlide.Desktop;

/// <summary>
/// Mirrors the engine's audio sources on the sound device. The engine keeps the playing state (see
/// <see cref="AudioSource"/>); this only starts, stops, loops and restarts sounds to match it once a frame.
/// Each clip is uploaded once; every playing source gets its own alias of it, so sources overlap freely.
/// Without a device everything plays silently: the game behaves the same, it is only not heard.
/// The host calls <see cref="Start"/> once, <see cref="Update"/> after every <c>Engine.Frame</c>, and
/// <see cref="Shutdown"/> on exit.
/// </summary>
public sealed class AudioOutput
{
    public const string NoDeviceMessage = "No audio device: playing silently";

    // Below this pitch the engine holds the clip's position, so the device pauses the sound.
    private const float pausedPitch = 0.01f;

    private sealed class Voice
    {
        public AudioClip? clip;
        public Sound sound;
        public int playCount = -1;
        public bool paused;
        public int seenFrame;
    }

    private readonly Dictionary<AudioClip, Sound> uploaded = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> released = new();
    private bool started;
    private bool ready;
    private int frame;

    internal int voiceCount => voices.Count;
    internal int uploadedCount => uploaded.Count;

    /// <summary>Whether sounds reach a device.</summary>
    public bool isAudible => ready;

    public void Start()
    {
        if (started) return;
        started = true;
        if (OperatingSystem.IsLinux() && !LinuxMayHaveSound())
        {
            // Asking the device layer anyway only fills standard error with the sound library's complaints.
            Log.Info(NoDeviceMessage);
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        if (!ready) Log.Info(NoDeviceMessage);
    }

    /// <summary>A sound card the kernel knows, or a sound server socket (which may play remotely).</summary>
    private static bool LinuxMayHaveSound()
    {
        try
        {
            if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards"))
                return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Update()
    {
        if (!ready || Runtime.Current is not { } engine) return;
        frame++;
        var sources = engine.Set<AudioSource>();
        for (int i = 0; i < sources.Count; i++) Mirror(sources[i]);
        // Sources that left the set (disabled, destroyed, or of an earlier engine) fall silent.
        foreach (var (source, voice) in voices)
            if (voice.seenFrame != frame) released.Add(source);
        for (int i = 0; i < released.Count; i++)
        {
            Release(voices[released[i]]);
            voices.Remove(released[i]);
        }
        released.Clear();
    }

    public void Shutdown()
    {
        if (!started) return;
        started = false;
        if (ready)
        {
            foreach (var voice in voices.Values) Release(voice);
            foreach (var sound in uploaded.Values) Raylib.UnloadSound(sound);
            Raylib.CloseAudioDevice();
        }
        voices.Clear();
        uploaded.Clear();
        ready = false;
    }

    private void Mirror(AudioSource source)
    {
        voices.TryGetValue(source, out var voice);
        var clip = source.clip;
        if (!source.isPlaying || clip == null || clip.sampleCount == 0)
        {
            if (voice == null) return;
            voice.seenFrame = frame;
            if (voice.clip != null && Raylib.IsSoundPlaying(voice.sound)) Raylib.StopSound(voice.sound);
            voice.paused = false;
            return;
        }
        if (voice == null) voices[source] = voice = new Voice();
        voice.seenFrame = frame;
        if (voice.clip != clip)
        {
            Release(voice);
            voice.sound = Raylib.LoadSoundAlias(Upload(clip));
            voice.clip = clip;
            voice.playCount = -1;
        }
        var sound = voice.sound;
        Raylib.SetSoundVolume(sound, source.effectiveVolume);
        if (voice.playCount != source.playCount)
        {
            voice.playCount = source.playCount;
            voice.paused = false;
            Raylib.PlaySound(sound);
        }
        if (source.pitch < pausedPitch || AudioListener.pause)
        {
            if (!voice.paused) Raylib.PauseSound(sound);
            voice.paused = true;
            return;
        }
        Raylib.SetSoundPitch(sound, source.pitch);
        if (voice.paused)
        {
            voice.paused = false;
            Raylib.ResumeSound(sound);
        }
        else if (source.loop && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    private unsafe Sound Upload(AudioClip clip)
    {
        if (uploaded.TryGetValue(clip, out var sound)) return sound;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount, // the frame count: one sample per frame in mono
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        uploaded[clip] = sound;
        return sound;
    }

    private static void Release(Voice voice)
    {
        if (voice.clip == null) return;
        Raylib.StopSound(voice.sound);
        Raylib.UnloadSoundAlias(voice.sound);
        voice.clip = null;
    }
}
