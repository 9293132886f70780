/*
 * Checks how long audio sources count as playing, what volume they report, and what the
 * synthesizer puts into its clips. The source tests take a runtime and a source from Build, step
 * frames and count them until the source falls silent, so no sound output is listened to. The
 * synth tests inspect the generated samples directly for length, range, loudness and pitch.
 */
namespace TetherGlide.Engine.Tests;

public class AudioTests
{
    private static (Runtime engine, AudioSource source) Build(float clipSeconds)
    {
        var engine = new Runtime();
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        // At 1000 samples per second one sample lasts a millisecond, so 0.5 s becomes 500 zero
        // samples. Silence is enough because these tests look at timing and volume factors, not at
        // sound.
        source.clip = new AudioClip("beep", new float[(int)(clipSeconds * 1000)], 1000);
        engine.Frame(0.01f); // starts the source's behaviour
        return (engine, source);
    }

    /// <summary>
    /// The limit ends the loop for a source that never stops, so a broken end shows as a wrong
    /// count of 1000 and not as a hang.
    /// </summary>
    private static int FramesUntilSilent(Runtime engine, AudioSource source, float dt, int limit = 1000)
    {
        int frames = 0;
        while (source.isPlaying && frames < limit)
        {
            engine.Frame(dt);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The frame count is clip length / pitch / step: 1 s at pitch 0.5 lasts 2 s, or 20 frames of
    /// 0.1 s, and at pitch 2 it lasts 5 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    [InlineData(2f, 5)]
    public void APlayEndsByItselfAfterTheClipLengthOverThePitch(float pitch, int expectedFrames)
    {
        var (engine, source) = Build(1f);
        source.pitch = pitch;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(expectedFrames, FramesUntilSilent(engine, source, 0.1f));
        // A play that ends by itself rewinds, so the time reads 0 and not the clip length.
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void PlayingStateRunsInRealTime_SlowMotionDoesNotStretchSounds()
    {
        var (engine, source) = Build(0.5f);
        GameTime.pace = 0.1f;
        source.Play();
        // A 0.5 s clip takes 5 frames of 0.1 s in real time. If it followed the pace of 0.1 it
        // would take 50.
        Assert.Equal(5, FramesUntilSilent(engine, source, 0.1f));
    }

    [Fact]
    public void ALoopKeepsPlayingAndWrapsItsTime_StopEndsIt()
    {
        var (engine, source) = Build(0.3f);
        source.loop = true;
        source.Play();
        for (int i = 0; i < 10; i++) engine.Frame(0.1f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.3f);
        // Ten frames make 1 s, which is three passes of 0.3 s and 0.1 s into the fourth. The
        // tolerance covers the rounding of the repeated additions.
        Assert.Equal(1f % 0.3f, source.time, 3);
        source.Stop();
        Assert.False(source.isPlaying);
        engine.Frame(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PlayRestartsFromTheStart_AndCountsEachStart()
    {
        var (engine, source) = Build(1f);
        source.Play();
        for (int i = 0; i < 5; i++) engine.Frame(0.1f);
        Assert.Equal(0.5f, source.time, 4);
        source.Play();
        Assert.Equal(0f, source.time);
        Assert.Equal(2, source.playCount);
        // The second Play starts from 0, so the full ten frames remain and not the five left over
        // from the first.
        Assert.Equal(10, FramesUntilSilent(engine, source, 0.1f));
    }

    [Fact]
    public void PitchZeroHoldsThePosition_MuteAndVolumeDoNotChangeThePlayingState()
    {
        var (engine, source) = Build(0.5f);
        source.Play();
        engine.Frame(0.1f);
        // Pitch 0 stops progress without stopping the source: 20 frames later it is still at 0.1
        // s. With pitch back at 1 the remaining 0.4 s takes four frames.
        source.pitch = 0f;
        source.mute = true;
        for (int i = 0; i < 20; i++) engine.Frame(0.1f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1f, source.time, 4);
        Assert.Equal(0f, source.effectiveVolume);
        source.pitch = 1f;
        Assert.Equal(4, FramesUntilSilent(engine, source, 0.1f));
    }

    [Fact]
    public void DeactivatingStops_PlayOnAwakePlaysOnEachEnable_AndAnInactiveSourceCannotStart()
    {
        Log.ClearMemory();
        var (engine, source) = Build(1f);
        // The source was already enabled in Build, so the flag takes effect at the next
        // activation; the first start needs an explicit Play.
        source.playOnAwake = true;
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Contains("Audio source on 'Speaker' is inactive and cannot play.", Log.Lines);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        // Switching off and on again must leave one entry for the source in the engine's set, not
        // a second one.
        Assert.Equal(1, engine.Set<AudioSource>().Count);
    }

    [Fact]
    public void ASourceWithoutAClipDoesNotPlay()
    {
        var (_, source) = Build(1f);
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ListenerVolumeAndMuteScaleWhatIsHeard()
    {
        var (_, source) = Build(1f);
        try
        {
            source.volume = 0.5f;
            AudioListener.volume = 0.5f;
            // Source and listener volumes multiply: 0.5 x 0.5 = 0.25. Listener mute then forces
            // the result to 0 whatever the volumes are.
            Assert.Equal(0.25f, source.effectiveVolume, 5);
            AudioListener.mute = true;
            Assert.Equal(0f, source.effectiveVolume);
            // NaN is replaced by full volume, since it would otherwise spread into every product
            // it is used in.
            AudioListener.volume = float.NaN;
            Assert.Equal(1f, AudioListener.volume);
        }
        finally
        {
            AudioListener.volume = 1f;
            AudioListener.mute = false;
        }
    }

    /// <summary>
    /// Each row holds a function, so the clip is made inside the test that checks it. The notes row
    /// has 1 + 1 + 2 + 1 + 1 = 6 steps of 0.125 s, or 0.75 s, with "-" taking a step as a rest. A
    /// mix is as long as its longest part (0.5 s), while joined clips add up (0.2 + 0.3 s).
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> SynthClips => new()
    {
        { "tone", () => Synth.Tone("tone", 440f, 0.25f), 0.25f },
        { "square", () => Synth.Tone("square", 220f, 0.5f, Waveform.Square, 0.8f), 0.5f },
        { "triangle", () => Synth.Tone("triangle", 330f, 0.1f, Waveform.Triangle, 1f, Envelope.Pluck), 0.1f },
        { "saw sweep", () => Synth.Sweep("sweep", 200f, 1200f, 0.3f, Waveform.Saw, 0.6f), 0.3f },
        { "noise", () => Synth.Noise("blast", 0.4f, 0.9f, 0.2f), 0.4f },
        { "notes", () => Synth.Notes("tune", "C4 E4 G4:2 - C5", 0.125f), 0.75f },
        { "mix", () => Synth.Mix("mix", Synth.Tone("a", 440f, 0.2f, volume: 1f), Synth.Tone("b", 660f, 0.5f, volume: 1f)), 0.5f },
        { "concat", () => Synth.Concat("cat", Synth.Tone("a", 440f, 0.2f), Synth.Noise("b", 0.3f)), 0.5f },
    };

    [Theory]
    [MemberData(nameof(SynthClips))]
    public void SynthClipsHaveTheirLength_AndSamplesWithinRange(string kind, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(seconds, clip.length, 3);
        Assert.Equal(Synth.sampleRate, clip.sampleRate);
        float peak = 0f;
        foreach (var s in clip.samples)
        {
            Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{kind}: sample {s} out of range");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak > 0.05f, $"{kind} is silent");
        // A clip has to fade to near zero by its last sample, because a sudden drop from a louder
        // one is heard as a click.
        Assert.True(MathF.Abs(clip.samples[^1]) < 0.05f, $"{kind} ends with a click");
    }

    [Fact]
    public void ToneFollowsItsVolume_AndASineCrossesZeroTwicePerPeriod()
    {
        var clip = Synth.Tone("a", 441f, 1f, Waveform.Sine, 0.5f);
        float peak = 0f;
        int crossings = 0;
        for (int i = 1; i < clip.samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(clip.samples[i]));
            // The comparisons bind tighter than the inequality, so this asks whether two
            // neighbouring samples differ in sign, with zero counted as positive.
            if (clip.samples[i - 1] < 0f != clip.samples[i] < 0f) crossings++;
        }
        Assert.Equal(0.5f, peak, 2);
        // 441 periods with two crossings each make 882; the margin of two allows for crossings at
        // either end of the clip.
        Assert.InRange(crossings, 880, 884);
    }

    /// <summary>
    /// Sharps and flats are accepted. An unknown letter, a missing octave or a bad accidental gives
    /// 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("H4", 0f)]
    [InlineData("C", 0f)]
    [InlineData("Cx4", 0f)]
    public void NoteNamesGiveTheirFrequency(string note, float hertz)
        => Assert.Equal(hertz, Synth.NoteFrequency(note), 1);

    [Fact]
    public void ABadNoteIsLoggedAndPlayedAsARest()
    {
        // Log lines are kept by the current engine, so without one there would be nothing for the
        // assertions below to find.
        _ = new Runtime();
        var clip = Synth.Notes("tune", "C4 zz E4:x", 0.1f);
        // Both faulty notes still take one step each, so three steps of 0.1 s remain and later
        // notes keep their place. The loop at the end checks that the second step is pure silence.
        Assert.Equal(0.3f, clip.length, 3);
        Assert.Contains("Clip 'tune': note 'zz' is not a note; played as a rest.", Log.Lines);
        Assert.Contains("Clip 'tune': note 'E4:x' has a bad length; held for one step.", Log.Lines);
        for (int i = (int)(0.1f * Synth.sampleRate); i < (int)(0.2f * Synth.sampleRate); i++)
            Assert.Equal(0f, clip.samples[i]);
    }
}
