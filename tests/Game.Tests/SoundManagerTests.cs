/*
 * Runs the sound manager in a headless app started for one test case: the constructor starts it,
 * and Dispose ends it. A test first calls Scene(), which builds the menu icon and then the
 * manager; a test that needs a stored switch value writes it before that call. Time moves on only
 * through engine.Frame, so ramps, clip ends and returns to the pool are reached by counting frames
 * of 0.05 s. Results are read from the audio sources, the icon's sprite, the settings and the
 * recorded haptics.
 */
using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Scene;
using TetherGlide.Platform;
using TetherGlide.Platform.Local;

namespace TetherGlide.Game.Tests;

public sealed class SoundManagerTests : IDisposable
{
    private sealed class RecordingHaptics : IHaptics
    {
        /// <summary>
        /// Keeps the patterns in call order, so one comparison checks both which fired and in what
        /// sequence.
        /// </summary>
        public readonly List<HapticPattern> played = new();
        public void Play(HapticPattern pattern) => played.Add(pattern);
    }

    private readonly GameApp app;
    private readonly Runtime engine;
    /// <summary>
    /// Field initialisers run before the constructor body, so this object exists when the services
    /// callback puts it in place of the host's haptics.
    /// </summary>
    private readonly RecordingHaptics haptics = new();
    /// <summary>
    /// Two separate instances, because the tests tell the icon's states apart by reference with
    /// Assert.Same.
    /// </summary>
    private readonly Sprite on = new(new Texture2D(1, 1), name: "on");
    private readonly Sprite off = new(new Texture2D(1, 1), name: "off");
    /// <summary>
    /// Null until Scene() runs; reading it earlier in a test would throw.
    /// </summary>
    private UiImage icon = null!;

    public SoundManagerTests()
    {
        // The start's scene is the object that holds the services alone; the tests build the rest.
        app = GameApp.Start(new Options { headless = true, promoServer = GameApp.PromoOff }, new HostParts
        {
            throwawayFolder = true,
            services = s => s with { haptics = haptics },
            scene = GameScene.BuildServices,
        });
        engine = app.engine;
    }

    public void Dispose() => app.Dispose();

    /// <summary>The menu's sound icon, then the manager, as a scene would build them.</summary>
    private SoundManager Scene()
    {
        // The scope closes before Sounds.Build(), so the UISound already has its sprites and image
        // when the manager is made.
        using (engine.Building())
        {
            var screen = new SceneObject("Menu");
            icon = new SceneObject("SoundIcon", screen).AddComponent<UiImage>();
            var ui = screen.AddComponent<UISound>();
            ui.soundOnSprite = on;
            ui.soundOffSprite = off;
            ui.soundImage = icon;
        }
        var m = Sounds.Build();
        engine.Frame(0.05f);
        return m;
    }

    /// <summary>
    /// Copies the counts into a new array, so a result held by a test does not change with later
    /// plays.
    /// </summary>
    private static int[] Plays(SoundManager m) => m.perfects.Select(p => p.playCount).ToArray();

    [Fact]
    public void RingSequence_RisesOneStepPerRing_HoldsTheLast_AndRewindsAfterATarget()
    {
        var m = Scene();
        int n = m.perfects.Length;
        Assert.True(n >= 5);
        // Two hits more than there are steps. With 5 steps that is 7 hits: steps 1 to 4 play once
        // each, and the fifth takes hits 5, 6 and 7.
        for (int hit = 0; hit < n + 2; hit++) m.PlayPerfectSound();
        var plays = Plays(m);
        Assert.All(plays.Take(n - 1), c => Assert.Equal(1, c));
        Assert.Equal(3, plays[^1]); // the last step repeats

        // The target's last ring: targetFinish with the next step, then back to the first.
        m.PlaySound(m.targetFinish);
        // The sequence is already at its end, so this is the last step's fourth play. The reset
        // then moves only the position and keeps the counts, which is why the first step goes from
        // 1 to 2.
        m.PlayPerfectSound();
        m.ResetSequence();
        Assert.Equal(4, Plays(m)[^1]);
        m.PlayPerfectSound();
        Assert.Equal(2, Plays(m)[0]);
        Assert.True(m.targetFinish!.isPlaying);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)] // anything but 0 is off
    public void SoundSwitch_IsReadFromTheInvertedSetting_AndShownOnTheIcon(int? stored, bool expectedOn)
    {
        // Must come before Scene(), since the test checks what the manager takes from the setting
        // as it is built. Null leaves the key unset, which has to count as on.
        if (stored is int v) Settings.SetInt("isSound", v);
        var m = Scene();
        Assert.Equal(expectedOn, SoundManager.isSound);
        Assert.Same(expectedOn ? on : off, icon.sprite);

        m.PlaySound(m.button);
        Assert.Equal(expectedOn, m.button!.isPlaying);
    }

    [Fact]
    public void ToggleSound_StoresTheSwitchInverted_Mutes_AndRestartsTheMenuMusicWhenTurnedOn()
    {
        var m = Scene();
        m.PlaySound(m.menuBG);
        // Moves the music half a second in; without this, the later check that its time is 0 would
        // pass even if nothing had restarted.
        for (int i = 0; i < 10; i++) engine.Frame(0.05f);
        var answers = new List<bool>();

        m.ToggleSound(answers.Add);
        Assert.Equal(1, Settings.GetInt("isSound"));
        Assert.False(SoundManager.isSound);
        Assert.Same(off, icon.sprite);
        Assert.True(m.menuBG!.isPlaying); // switching off stops nothing already playing
        // With the switch off PlaySound refuses to start a source, although the menu music from
        // before goes on.
        m.PlaySound(m.gameplayBG);
        m.PlaySound(m.wind);
        Assert.False(m.gameplayBG!.isPlaying);
        Assert.False(m.wind!.isPlaying);

        m.ToggleSound(answers.Add);
        Assert.Equal(0, Settings.GetInt("isSound"));
        Assert.True(SoundManager.isSound);
        Assert.Same(on, icon.sprite);
        // Read with no frame in between, so a restarted clip is still exactly at 0.
        Assert.Equal(0f, m.menuBG.time); // from its beginning
        // The callback gets the new state, once per toggle: off, then on.
        Assert.Equal(new[] { false, true }, answers);
    }

    [Fact]
    public void StopBG_RampsThePitchDownOverHalfASecond_ThenStops_AndPlaySoundUndoesIt()
    {
        var m = Scene();
        m.PlaySound(m.gameplayBG);
        m.StopBG(m.gameplayBG);
        Assert.Equal(0.9f, m.gameplayBG!.pitch, 4); // first step at once: t = 2 × 0.05
        // Nine more steps of 0.1 bring t from 0.1 to 1 and the pitch to 0. The source is stopped
        // only on the frame after that, so it still counts as playing here.
        for (int i = 0; i < 9; i++) engine.Frame(0.05f);
        Assert.Equal(0f, m.gameplayBG.pitch, 4);
        Assert.True(m.gameplayBG.isPlaying);
        engine.Frame(0.05f);
        Assert.False(m.gameplayBG.isPlaying);

        // On a silent source the ramp still runs and leaves the pitch at 0 until the next play.
        m.StopBG(m.wind);
        for (int i = 0; i < 12; i++) engine.Frame(0.05f);
        Assert.Equal(0f, m.wind!.pitch);
        m.PlaySound(m.wind);
        Assert.Equal(1f, m.wind.pitch);
    }

    [Fact]
    public void PlaySoundDuringTheRamp_KeepsTheNewMusicPlaying()
    {
        var m = Scene();
        m.PlaySound(m.menuBG);
        m.StopBG(m.menuBG);
        engine.Frame(0.05f);
        // Interrupts the ramp when t is about 0.2. The 20 frames that follow last a full second,
        // twice the ramp's length, so a ramp left running would have stopped the music by then.
        m.PlaySound(m.menuBG); // the switch turned on again right after play started
        for (int i = 0; i < 20; i++) engine.Frame(0.05f);
        Assert.True(m.menuBG!.isPlaying);
        Assert.Equal(1f, m.menuBG.pitch);
    }

    [Fact]
    public void OneShots_ComeFromThePool_Overlap_AndGoBackWhenDone()
    {
        var m = Scene();
        var pool = m.pool!;
        int made = pool.list.Count;

        // No frame runs between the two calls, so the first copy is still active and the second
        // play has to take another.
        m.PoolAndPlay(m.coin);
        m.PoolAndPlay(m.coin);
        var busy = pool.list.Where(o => o.activeSelf).ToList();
        Assert.Equal(2, busy.Count);
        Assert.All(busy, o => Assert.True(o.GetComponent<AudioSource>()!.isPlaying));

        for (int i = 0; i < 20; i++) engine.Frame(0.05f); // the coin clip is a quarter of a second
        Assert.DoesNotContain(pool.list, o => o.activeSelf);

        // Every copy is free again and no frame runs in the loop, so none comes back: the first
        // plays use up the existing copies and the last one adds a single new copy.
        for (int i = 0; i < made + 1; i++) m.PoolAndPlay(m.coin);
        Assert.Equal(made + 1, pool.list.Count); // only a coin beyond the free copies makes a new one
        Assert.Equal(made + 1, pool.list.Count(o => o.activeSelf));
    }

    [Fact]
    public void WithTheSwitchOff_ACoinTakesNothingFromThePool_ButHapticsStillFire()
    {
        Settings.SetInt("isSound", 1);
        var m = Scene();
        m.PoolAndPlay(m.coin);
        Assert.DoesNotContain(m.pool!.list, o => o.activeSelf);

        // Haptics do not depend on the sound switch, which is still off here.
        m.HapticLight();
        m.HapticMedium();
        m.HapticHeavy();
        m.HapticFail();
        m.HapticSuccess();
        Assert.Equal(new[] { HapticPattern.Light, HapticPattern.Medium, HapticPattern.Heavy, HapticPattern.Failure, HapticPattern.Success },
            haptics.played);
    }

    [Fact]
    public void LocalHaptics_WriteThePatternToTheLog()
    {
        new LocalHaptics().Play(HapticPattern.Success);
        Assert.Contains("Haptic: Success", Log.Lines);
    }

    [Fact]
    public void EverySlotHasAnAudibleClip_MusicAndWindLoop_AndTheRingStepsRise()
    {
        var m = Scene();
        var slots = new[]
        {
            m.button, m.levelFinish, m.blast, m.targetFinish, m.startSwing, m.menuBG, m.gameplayBG, m.wind,
            m.gameOver, m.celebrate, m.notEnoughVC, m.popUp, m.unlock,
        }.Concat(m.perfects).ToList();
        // The coin sound is a prefab rather than a slot of the manager, so its source can be
        // examined only on an instance.
        slots.Add(Sounds.coinOneShot.Instantiate().GetComponent<AudioSource>());
        foreach (var s in slots)
        {
            Assert.NotNull(s!.clip);
            // Tests the peak, not the average: one sample beyond 0.05 in either direction is
            // enough.
            Assert.True(s.clip!.samples.Max(MathF.Abs) > 0.05f, $"{s.clip.name} is silent");
        }
        Assert.All(new[] { m.menuBG!, m.gameplayBG!, m.wind! }, s => Assert.True(s.loop && s.clip!.length >= 4f, s.name));
        Assert.All(slots.Except(new[] { m.menuBG, m.gameplayBG, m.wind }), s => Assert.False(s!.loop, s!.name));

        var pitches = SoundLibrary.perfectNotes.Select(Synth.NoteFrequency).ToList();
        // Pairs each note with its successor; two equal neighbours would fail, as the rise must be
        // strict.
        Assert.All(pitches.Zip(pitches.Skip(1)), p => Assert.True(p.Second > p.First));
        Assert.True(SoundLibrary.menuBG.length > 0 && SoundLibrary.gameplayBG.length > 0);
    }
}
