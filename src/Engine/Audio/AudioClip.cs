namespace TetherGlide.Engine;

/// <summary>
/// A mono sound: float samples in -1..1 at a sample rate. Clips are made in code (see <see cref="Synth"/>).
/// The samples are read when an output uploads the clip, so treat them as fixed once the clip is in use.
/// </summary>
public sealed class AudioClip
{
    public const int defaultSampleRate = 22050;

    public string name { get; }
    public int sampleRate { get; }
    public float[] samples { get; }

    public AudioClip(string name, float[] samples, int sampleRate = defaultSampleRate)
    {
        this.name = name;
        this.samples = samples;
        if (sampleRate <= 0)
        {
            Log.Warn($"Audio clip '{name}' has sample rate {sampleRate}; using {defaultSampleRate}.");
            sampleRate = defaultSampleRate;
        }
        this.sampleRate = sampleRate;
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => (float)samples.Length / sampleRate;

    public int sampleCount => samples.Length;

    public override string ToString() => name;
}
