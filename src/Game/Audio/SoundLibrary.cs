using System.Collections.Concurrent;
using TetherGlide.Engine;

namespace TetherGlide.Game.Audio;

/// <summary>
/// Every clip of the game, made in code. Tunes are note lists (one token per step, "-" a rest, "G4:3" held for
/// three steps). Clips are made on first use and shared: they never change, so reloads reuse them.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The ring-hit sequence: a major scale climbing one step per ring.</summary>
    public static readonly string[] perfectNotes = ["C5", "D5", "E5", "F5", "G5", "A5", "B5", "C6"];

    private static readonly ConcurrentDictionary<string, AudioClip> made = new();

    public static AudioClip button => Make("button", () => Synth.Tone("button", 1200f, 0.05f, Waveform.Square, 0.25f, Envelope.Pluck));

    public static AudioClip coin => Make("coin", () => Synth.Notes("coin", "B5 E6:4", 0.05f, Waveform.Square, 0.22f, Envelope.Pluck));

    public static AudioClip levelFinish => Make("levelFinish", () => Synth.Mix("levelFinish",
        Synth.Notes("fanfare", "C5 E5 G5 C6:6", 0.1f, Waveform.Square, 0.25f),
        Synth.Notes("fanfare bass", "C3:3 G3:6", 0.1f, Waveform.Triangle, 0.3f)));

    /// <summary>A dull noise burst over a falling thump.</summary>
    public static AudioClip blast => Make("blast", () => Synth.Mix("blast",
        Synth.Noise("blast noise", 0.7f, 0.6f, 0.12f, new Envelope(0.002f, 0.35f, 0.15f, 0.3f)),
        Synth.Sweep("blast thump", 140f, 35f, 0.5f, Waveform.Sine, 0.7f, new Envelope(0.002f, 0.3f, 0.2f, 0.15f))));

    /// <summary>A rising whoosh with a hiss: the boss has fired, look up.</summary>
    public static AudioClip missileLaunch => Make("missileLaunch", () => Synth.Mix("missileLaunch",
        Synth.Sweep("missileLaunch whoosh", 220f, 880f, 0.45f, Waveform.Saw, 0.3f, new Envelope(0.01f, 0.2f, 0.4f, 0.2f)),
        Synth.Noise("missileLaunch hiss", 0.5f, 0.8f, 0.15f, new Envelope(0.02f, 0.3f, 0.3f, 0.15f))));

    public static AudioClip targetFinish => Make("targetFinish", () => Synth.Mix("targetFinish",
        Synth.Sweep("target rise", 400f, 1200f, 0.25f, Waveform.Triangle, 0.3f),
        Synth.Notes("target chord", "- - G5:4", 0.05f, Waveform.Sine, 0.2f)));

    /// <summary>A whoosh as the rope bites.</summary>
    public static AudioClip startSwing => Make("startSwing", () => Synth.Mix("startSwing",
        Synth.Noise("swing air", 0.35f, 0.35f, 0.3f, new Envelope(0.08f, 0.1f, 0.5f, 0.17f)),
        Synth.Sweep("swing twang", 220f, 330f, 0.2f, Waveform.Triangle, 0.2f, Envelope.Pluck)));

    /// <summary>Calm: slow steps, soft sine melody over a held bass and a gentle arpeggio (C, Am, F, G).</summary>
    public static AudioClip menuBG => Make("menuBG", () => Synth.Mix("menuBG",
        Synth.Notes("menu melody",
            "E5 - G5 - A5:2 G5 -  E5 - D5 - C5:4  D5 - E5 - G5:2 E5 -  D5:4 C5:4",
            0.3f, Waveform.Sine, 0.22f, new Envelope(0.03f, 0.2f, 0.6f, 0.15f)),
        Synth.Notes("menu arpeggio",
            "C4 G4 E4 G4 C4 G4 E4 G4  A3 E4 C4 E4 A3 E4 C4 E4  F3 C4 A3 C4 F3 C4 A3 C4  G3 D4 B3 D4 G3 D4 B3 D4",
            0.3f, Waveform.Triangle, 0.1f, Envelope.Pluck),
        Synth.Notes("menu bass", "C3:8 A2:8 F2:8 G2:8", 0.3f, Waveform.Sine, 0.25f, new Envelope(0.2f, 0.6f, 0.5f, 0.4f))));

    /// <summary>Driving: twice the pace, pulsing square bass, a bright lead, a kick on every beat and hats between (Am, F, C, G).</summary>
    public static AudioClip gameplayBG => Make("gameplayBG", () => Synth.Mix("gameplayBG",
        Synth.Notes("play lead",
            "E5 - E5 - A5 - E5 - G5 - E5 - D5 - C5 -  C5 - C5 - F5 - C5 - E5 - C5 - A4 - C5 -  " +
            "G5 - G5 - E5 - G5 - C6 - B5 - G5 - E5 -  D5 - D5 - G5 - B5 - D6:2 B5 - G5:2 - -",
            0.125f, Waveform.Square, 0.13f, Envelope.Pluck),
        Synth.Notes("play bass",
            "A2 - A2 A3 A2 - A2 A3 A2 - A2 A3 A2 - A2 A3  F2 - F2 F3 F2 - F2 F3 F2 - F2 F3 F2 - F2 F3  " +
            "C3 - C3 C4 C3 - C3 C4 C3 - C3 C4 C3 - C3 C4  G2 - G2 G3 G2 - G2 G3 G2 - G2 G3 G2 - G2 G3",
            0.125f, Waveform.Square, 0.14f, new Envelope(0.003f, 0.08f, 0.4f, 0.02f)),
        Repeat("play kick", 16, Synth.Sweep("kick", 150f, 45f, 0.12f, Waveform.Sine, 0.55f, Envelope.Pluck), Rest(0.38f)),
        Repeat("play hats", 16, Rest(0.25f), Synth.Noise("hat", 0.03f, 0.12f, 1f, new Envelope(0.001f, 0.02f, 0.1f, 0.005f)), Rest(0.22f))));

    /// <summary>Low filtered noise; loops without a seam worth hearing.</summary>
    public static AudioClip wind => Make("wind", () => Synth.Noise("wind", 4f, 1f, 0.03f, new Envelope(0.05f, 0f, 1f, 0.05f)));

    public static AudioClip gameOver => Make("gameOver", () => Synth.Notes("gameOver", "G4 Eb4 C4 G3:5", 0.16f, Waveform.Saw, 0.2f));

    public static AudioClip celebrate => Make("celebrate", () => Synth.Mix("celebrate",
        Synth.Notes("celebrate run", "C5 E5 G5 C6 E6 G6 C7:4", 0.07f, Waveform.Square, 0.18f, Envelope.Pluck),
        Synth.Notes("celebrate bass", "C4:4 G4:6", 0.07f, Waveform.Triangle, 0.25f)));

    /// <summary>A low two-note buzz: no.</summary>
    public static AudioClip notEnoughVC => Make("notEnoughVC", () => Synth.Notes("notEnoughVC", "E3 C3:2", 0.12f, Waveform.Square, 0.2f));

    public static AudioClip popUp => Make("popUp", () => Synth.Sweep("popUp", 500f, 900f, 0.12f, Waveform.Sine, 0.35f));

    public static AudioClip unlock => Make("unlock", () => Synth.Notes("unlock", "G5 C6 E6 G6:3", 0.06f, Waveform.Triangle, 0.3f, Envelope.Pluck));

    /// <summary>Step <paramref name="step"/> of the ring sequence: its note with a soft fifth above.</summary>
    public static AudioClip Perfect(int step)
    {
        string note = perfectNotes[Math.Clamp(step, 0, perfectNotes.Length - 1)];
        return Make("perfect " + note, () =>
        {
            float f = Synth.NoteFrequency(note);
            return Synth.Mix("perfect " + note,
                Synth.Tone("perfect", f, 0.3f, Waveform.Triangle, 0.3f, Envelope.Pluck),
                Synth.Tone("perfect fifth", f * 1.5f, 0.3f, Waveform.Sine, 0.12f, Envelope.Pluck));
        });
    }

    private static AudioClip Rest(float seconds) => Synth.Notes("rest", "-", seconds);

    private static AudioClip Repeat(string name, int times, params AudioClip[] pattern)
    {
        var parts = new AudioClip[times * pattern.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = pattern[i % pattern.Length];
        return Synth.Concat(name, parts);
    }

    private static AudioClip Make(string key, Func<AudioClip> recipe)
    {
        if (!made.TryGetValue(key, out var clip)) made[key] = clip = recipe();
        return clip;
    }
}
