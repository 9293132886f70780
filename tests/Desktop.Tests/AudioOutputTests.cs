using TetherGlide.Engine;

namespace TetherGlide.Desktop.Tests;

/// <summary>Runs against whatever this machine has: a real device, or none (then the output must stay silent and say so once).</summary>
public sealed class AudioOutputTests : IDisposable
{
    private readonly AudioOutput audio = new();

    public AudioOutputTests() => Log.ClearMemory();

    public void Dispose() => audio.Shutdown();

    [Fact]
    public void StartsOnce_AndMirrorsSourcesOrPlaysSilently()
    {
        var engine = new Runtime();
        audio.Start();
        audio.Start();
        Assert.Equal(audio.isAudible ? 0 : 1, Log.Count(AudioOutput.NoDeviceMessage));

        var clip = Synth.Tone("beep", 440f, 0.2f, volume: 0.01f);
        var a = new SceneObject("A").AddComponent<AudioSource>();
        var b = new SceneObject("B").AddComponent<AudioSource>();
        a.clip = b.clip = clip;
        a.Play();
        b.Play();
        b.loop = true;
        for (int i = 0; i < 3; i++)
        {
            engine.Frame(1f / 60f);
            audio.Update();
        }
        if (audio.isAudible)
        {
            Assert.Equal(2, audio.voiceCount);
            Assert.Equal(1, audio.uploadedCount); // one upload, two aliases
        }

        b.gameObject.SetActive(false);
        for (int i = 0; i < 20; i++)
        {
            engine.Frame(1f / 60f);
            audio.Update();
        }
        Assert.False(a.isPlaying);
        if (audio.isAudible) Assert.Equal(1, audio.voiceCount); // a stays, silent, until it leaves the scene
        Assert.Equal(audio.isAudible ? 0 : 1, Log.Count(AudioOutput.NoDeviceMessage));
    }
}
