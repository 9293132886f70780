using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Platform;

namespace TetherGlide.Game.Audio;

/// <summary>
/// The one place that starts and stops music and sound effects. Every sound start passes the sound switch;
/// sources, clips, volumes and looping are authored in the scene, and only the pitch is changed here.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>Stored sound switch, inverted: 0 = on, 1 = off.</summary>
    public const string IS_SOUND = "isSound";

    public static SoundManager? Instance => Registry.Get<SoundManager>();

    /// <summary>The sound switch; true = sound on. Outlives scene reloads; re-read from the settings by each new manager.</summary>
    public static bool isSound { get => GameState.Current.isSound; set => GameState.Current.isSound = value; }

    /// <summary>Haptics ignore the sound switch.</summary>
    private static IHaptics haptics => AppServices.Current.haptics;

    public AudioSource? button;
    /// <summary>The coin pick-up one-shot: a template whose root carries an <see cref="AudioSource"/> and a <see cref="Sound"/>.</summary>
    public Prefab? coin;
    public AudioSource? levelFinish;
    public AudioSource? blast;
    /// <summary>The boss fires a missile: heard at once, so the player looks for it before it arrives.</summary>
    public AudioSource? missileLaunch;
    public AudioSource? targetFinish;
    public AudioSource? startSwing;
    public AudioSource? menuBG;
    public AudioSource? gameplayBG;
    public AudioSource? wind;
    public AudioSource? gameOver;
    public AudioSource? celebrate;
    public AudioSource? notEnoughVC;
    public AudioSource? popUp;
    public AudioSource? unlock;
    /// <summary>The ring-hit sequence, rising step by step; the last entry repeats.</summary>
    public AudioSource[] perfects = [];
    /// <summary>The entry of <see cref="perfects"/> the next ring hit plays.</summary>
    public int index;
    /// <summary>Pool of one-shot sound objects.</summary>
    public ObjectPool? pool;

    protected override void Awake()
    {
        Registry.Claim(this);
        CheckSound();
    }

    /// <summary>Plays <paramref name="audio"/> from its start at pitch 1 (undoing a <see cref="StopBG"/>), if the switch is on.</summary>
    public void PlaySound(AudioSource? audio)
    {
        if (!isSound || !audio.Exists()) return;
        audio.pitch = 1f;
        audio.Play();
    }

    /// <summary>Plays the next step of the ring sequence.</summary>
    public void PlayPerfectSound()
    {
        if (perfects.Length == 0) return;
        PlaySound(perfects[index]);
        index = Math.Min(index + 1, perfects.Length - 1);
    }

    public void ResetSequence() => index = 0;

    /// <summary>Flips the switch, stores it, tells <paramref name="isSoundOn"/> the new state, restarts the menu music (heard only when switching on) and updates the icon.</summary>
    public void ToggleSound(Action<bool>? isSoundOn)
    {
        isSound = !isSound;
        Settings.SetInt(IS_SOUND, isSound ? 0 : 1);
        isSoundOn?.Invoke(isSound);
        PlaySound(menuBG);
        UISound.UpdateSoundIcon(isSound);
    }

    /// <summary>Plays a one-shot copy of <paramref name="soundObj"/> from the pool, so several can overlap. Takes nothing while the switch is off.</summary>
    public void PoolAndPlay(Prefab? soundObj)
    {
        if (!isSound || soundObj == null) return;
        if (!pool.Exists())
        {
            Log.Warn($"SoundManager: no pool for the one-shot '{soundObj.name}'.");
            return;
        }
        pool.Pool(soundObj).SetActive(true);
    }

    /// <summary>Winds <paramref name="s"/> down: its pitch falls from 1 to 0 over half a second of game time, then it stops.</summary>
    public void StopBG(AudioSource? s)
    {
        if (!s.Exists()) return;
        // The first step is taken at once, the rest one per frame in Update. Kept as plain state rather than a
        // routine: a knock-out stops the music mid-run, and a routine would be allocated there.
        var ramp = new PitchRamp(s);
        if (ramp.Step()) ramps.Add(ramp);
    }

    // Menu music, gameplay music and the wind at most at once.
    private readonly List<PitchRamp> ramps = new(4);

    protected override void Update()
    {
        int kept = 0;
        for (int i = 0; i < ramps.Count; i++)
        {
            var ramp = ramps[i];
            if (ramp.Step()) ramps[kept++] = ramp;
        }
        ramps.RemoveRange(kept, ramps.Count - kept);
    }

    protected override void OnDisable() => ramps.Clear();

    private struct PitchRamp(AudioSource source)
    {
        private readonly int started = source.playCount;
        private float t;
        private int steppedFrame = -1;

        /// <summary>This frame's step of the ramp (once, however often it is asked); false once it is over.</summary>
        public bool Step()
        {
            if (steppedFrame == GameTime.frameCount) return true;
            steppedFrame = GameTime.frameCount;
            // A PlaySound during the ramp restarts the source; the ramp then leaves it alone instead of
            // stopping music that was just asked to play.
            if (!source.Exists() || source.playCount != started) return false;
            if (t >= 1f)
            {
                source.Stop();
                return false;
            }
            t += 2f * GameTime.deltaTime;
            source.pitch = MathX.Lerp(1f, 0f, t);
            return true;
        }
    }

    /// <summary>Reads the stored switch (absent = on) and shows it on the icon.</summary>
    public void CheckSound()
    {
        isSound = Settings.GetInt(IS_SOUND) == 0;
        UISound.UpdateSoundIcon(isSound);
    }

    public void HapticLight() => Haptic(HapticPattern.Light);

    public void HapticMedium() => Haptic(HapticPattern.Medium);

    public void HapticHeavy() => Haptic(HapticPattern.Heavy);

    public void HapticFail() => Haptic(HapticPattern.Failure);

    public void HapticSuccess() => Haptic(HapticPattern.Success);

    /// <summary>The player's haptics switch, not the sound switch, decides.</summary>
    private static void Haptic(HapticPattern pattern)
    {
        if (PlayerSettings.Current.haptics) haptics.Play(pattern);
    }
}
