namespace TetherGlide.Engine;

/// <summary>The shape of an oscillator.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Attack-decay-sustain-release loudness over a sound: rises to full in <see cref="attack"/> seconds, falls to
/// <see cref="sustain"/> (0..1) over <see cref="decay"/>, holds, and fades to silence over the last <see cref="release"/> seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A short click-free edge: 5 ms in, 20 ms out, full level in between.</summary>
    public static Envelope Soft => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>A plucked note: quick attack, falling to a low level.</summary>
    public static Envelope Pluck => new(0.004f, 0.12f, 0.3f, 0.06f);

    /// <summary>Level (0..1) at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        float level;
        if (attack > 0f && t < attack) level = t / attack;
        else if (decay > 0f && t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        float left = length - t;
        if (release > 0f && left < release) level *= MathF.Max(0f, left / release);
        return level;
    }
}

/// <summary>
/// Makes clips in code: tones, sweeps, noise bursts, note sequences for short music loops, and mixes.
/// Every clip is mono at <see cref="AudioClip.defaultSampleRate"/> with samples in -1..1.
/// </summary>
public static class Synth
{
    public const int sampleRate = AudioClip.defaultSampleRate;

    // Noise is drawn from its own seeded source so that making sounds does not shift the game's random sequence.
    // Class-wide like the clips it makes, which are built once in code; locked, as engines on several threads may build.
    private static readonly Random noiseSource = new(7);

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.5f, Envelope? envelope = null)
        => Sweep(name, frequency, frequency, duration, wave, volume, envelope);

    /// <summary>A tone gliding from one frequency to another (evenly in pitch, as the ear hears it).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float duration,
        Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null)
    {
        var samples = new float[SampleCount(duration)];
        WriteSweep(samples, 0, samples.Length, Positive(fromFrequency), Positive(toFrequency), wave, Level(volume),
            envelope ?? Envelope.Soft);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>
    /// A burst of noise. <paramref name="brightness"/> (0..1) filters it from a dull rumble (wind, blasts) to a
    /// bright hiss.
    /// </summary>
    public static AudioClip Noise(string name, float duration, float volume = 0.5f, float brightness = 1f,
        Envelope? envelope = null)
    {
        var samples = new float[SampleCount(duration)];
        var env = envelope ?? Envelope.Soft;
        float level = Level(volume);
        float smoothing = MathX.Clamp(brightness, 0.01f, 1f);
        float filtered = 0f;
        float length = (float)samples.Length / sampleRate;
        lock (noiseSource)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float white = (float)(noiseSource.NextDouble() * 2.0 - 1.0);
                filtered += (white - filtered) * smoothing;
                samples[i] = Math.Clamp(filtered * level * env.Level((float)i / sampleRate, length), -1f, 1f);
            }
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>
    /// A tune written as space-separated notes, one step of <paramref name="stepSeconds"/> each: "C4 E4 G4 C5",
    /// sharps and flats as "F#4" or "Bb3", a rest as "-", and a note held for several steps as "G4:3".
    /// A token that cannot be read is logged and played as a rest.
    /// </summary>
    public static AudioClip Notes(string name, string notes, float stepSeconds, Waveform wave = Waveform.Triangle,
        float volume = 0.4f, Envelope? envelope = null)
    {
        var tokens = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float step = Positive(stepSeconds);
        int totalSteps = 0;
        var parsed = new (float frequency, int steps)[tokens.Length];
        for (int i = 0; i < tokens.Length; i++)
        {
            parsed[i] = ParseToken(name, tokens[i]);
            totalSteps += parsed[i].steps;
        }
        var samples = new float[SampleCount(totalSteps * step)];
        var env = envelope ?? Envelope.Pluck;
        float level = Level(volume);
        int at = 0;
        foreach (var (frequency, steps) in parsed)
        {
            int count = Math.Min(SampleCount(steps * step), samples.Length - at);
            if (frequency > 0f) WriteSweep(samples, at, count, frequency, frequency, wave, level, env);
            at += count;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Plays the clips on top of each other; the result is as long as the longest and clipped to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int length = 0;
        foreach (var c in clips) length = Math.Max(length, Resampled(c).Length);
        var samples = new float[length];
        foreach (var c in clips)
        {
            var source = Resampled(c);
            for (int i = 0; i < source.Length; i++) samples[i] += source[i];
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Plays the clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        int length = 0;
        foreach (var c in clips) length += Resampled(c).Length;
        var samples = new float[length];
        int at = 0;
        foreach (var c in clips)
        {
            var source = Resampled(c);
            Array.Copy(source, 0, samples, at, source.Length);
            at += source.Length;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Frequency in hertz of a note name such as "A4" (440 Hz), "C#5" or "Eb3"; 0 when it cannot be read.</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) return 0f;
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue,
        };
        if (semitone == int.MinValue) return 0f;
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave) || octave < 0 || octave > 9) return 0f;
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }

    private static (float frequency, int steps) ParseToken(string clipName, string token)
    {
        int steps = 1;
        string note = token;
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            note = token[..colon];
            if (!int.TryParse(token.AsSpan(colon + 1), out steps) || steps < 1 || steps > 64)
            {
                Log.Warn($"Clip '{clipName}': note '{token}' has a bad length; held for one step.");
                steps = 1;
            }
        }
        if (note == "-") return (0f, steps);
        float frequency = NoteFrequency(note);
        if (frequency <= 0f) Log.Warn($"Clip '{clipName}': note '{token}' is not a note; played as a rest.");
        return (frequency, steps);
    }

    private static void WriteSweep(float[] samples, int start, int count, float from, float to, Waveform wave,
        float level, Envelope envelope)
    {
        float length = (float)count / sampleRate;
        double phase = 0;
        double ratio = to / from;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            double frequency = count > 1 ? from * Math.Pow(ratio, (double)i / (count - 1)) : from;
            float value = Oscillator(wave, (float)phase) * level * envelope.Level(t, length);
            samples[start + i] = Math.Clamp(samples[start + i] + value, -1f, 1f);
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>One period of the waveform, phase 0..1, value -1..1.</summary>
    private static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * MathF.Tau),
    };

    /// <summary>The clip's samples at the synth's rate (clips made elsewhere may use another rate).</summary>
    private static float[] Resampled(AudioClip clip)
    {
        if (clip.sampleRate == sampleRate) return clip.samples;
        int length = (int)((long)clip.samples.Length * sampleRate / clip.sampleRate);
        var result = new float[length];
        double step = (double)clip.sampleRate / sampleRate;
        for (int i = 0; i < length; i++)
        {
            double at = i * step;
            int a = (int)at;
            int b = Math.Min(a + 1, clip.samples.Length - 1);
            float f = (float)(at - a);
            result[i] = clip.samples[a] + (clip.samples[b] - clip.samples[a]) * f;
        }
        return result;
    }

    private static int SampleCount(float seconds)
        => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(MathF.Min(seconds, 600f) * sampleRate) : 0;

    private static float Positive(float value) => float.IsFinite(value) && value > 0f ? value : 1f;
    private static float Level(float volume) => float.IsFinite(volume) ? MathX.Clamp01(volume) : 0.5f;
}
