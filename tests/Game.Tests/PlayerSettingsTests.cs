/*
 * Runs the real game headless on a temporary folder, changes settings through PlayerSettings or
 * the settings sheet, and checks both the stored number and what the engine then uses. A restart
 * is played out by disposing one GameApp and starting a second on the same folder, so the second
 * start has to work from what the first one stored. PlayerSettings.Current, Settings, Log and
 * Input are reached statically, so each app is disposed before the next one starts.
 */
using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The player's settings: stored under the game's own keys, read back at the next start, a bad value falling back.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases never share a folder,
    /// while the two starts within one case do.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("settings-test-").FullName;

    /// <summary>
    /// xUnit calls this after the test method has returned. By then the using blocks have disposed
    /// the apps that worked in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameApp Start() => GameApp.Start(new Options { headless = true, dataDir = folder, promoServer = GameApp.PromoOff });

    /// <summary>Each setting, an option other than its default, and what the engine must carry once it is chosen.</summary>
    public static TheoryData<Setting, int, string> Choices => new()
    {
        { Setting.MusicVolume, 3, "music 0.3" },
        { Setting.EffectsVolume, 0, "effects 0" },
        { Setting.Haptics, 1, "haptics off" },
        { Setting.ReducedMotion, 1, "reduced motion" },
        { Setting.ColourSafe, 1, "colour-safe" },
        { Setting.TextSize, 2, "text 1.5" },
        { Setting.GameSpeed, 2, "speed 0.7" },
        { Setting.SteeringHelp, 1, "steering help" },
    };

    /// <summary>
    /// Volumes, text scale and speed are read from the engine, the on/off settings from
    /// PlayerSettings.Current. The number formats drop trailing zeros and float noise, so a volume
    /// of 0.3f gives "music 0.3" and 0 gives "effects 0". The last arm answers for SteeringHelp,
    /// and a new Setting without its own arm would land there too.
    /// </summary>
    private static string Carried(Runtime engine, Setting s) => s switch
    {
        Setting.MusicVolume => $"music {engine.audio.musicVolume:0.#}",
        Setting.EffectsVolume => $"effects {engine.audio.effectsVolume:0.#}",
        Setting.Haptics => PlayerSettings.Current.haptics ? "haptics on" : "haptics off",
        Setting.ReducedMotion => PlayerSettings.Current.reducedMotion ? "reduced motion" : "full motion",
        Setting.ColourSafe => PlayerSettings.Current.colourSafe ? "colour-safe" : "colours only",
        Setting.TextSize => $"text {engine.fonts.textScale:0.##}",
        Setting.GameSpeed => $"speed {engine.time.speed:0.##}",
        _ => PlayerSettings.Current.steeringHelp ? "steering help" : "no help",
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void AChoiceIsStored_ReadBackAtTheNextStart_AndTheDefaultStoresZero(Setting setting, int option, string carried)
    {
        var key = PlayerSettings.Key(setting);
        Assert.StartsWith(PlayerSettings.PREFIX, key);
        using (var app = Start())
        {
            // A new folder must give the default. This also proves that the option chosen next is
            // a real change.
            Assert.Equal(PlayerSettings.DefaultOption(setting), PlayerSettings.Current.Option(setting));
            PlayerSettings.Current.Choose(setting, option);
            Assert.Equal(carried, Carried(app.engine, setting));
            // A choice is stored one higher than its option, which keeps 0 free for the default:
            // option 3 is stored as 4, and effects volume option 0 as 1, so silence is not
            // mistaken for a key never written.
            Assert.Equal(option + 1, Settings.GetInt(key));
        }
        using (var app = Start())
        {
            Assert.Equal(option, PlayerSettings.Current.Option(setting));
            Assert.Equal(carried, Carried(app.engine, setting));
            // Back to the default stores 0, the value of a key never written.
            PlayerSettings.Current.Choose(setting, PlayerSettings.DefaultOption(setting));
            Assert.Equal(0, Settings.GetInt(key));
        }
    }

    /// <summary>
    /// The three values miss the valid range in different ways: -1 lies below it, 12 would decode
    /// to option 11, which no setting may accept, and int.MaxValue is the largest number the key
    /// can hold.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(int.MaxValue)]
    public void ABadStoredValue_FallsBackToTheDefault_WithALogLine(int stored)
    {
        using (var app = Start())
        {
            // The numbers are written straight to the keys, because Choose takes an option and
            // adds the one itself. They are judged by the second start, which reads them back.
            foreach (var s in Enum.GetValues<Setting>())
                Settings.SetInt(PlayerSettings.Key(s), stored);
            foreach (var b in Enum.GetValues<Binding>())
                Settings.SetInt(PlayerSettings.Key(b), stored);
        }
        using (var app = Start())
        {
            foreach (var s in Enum.GetValues<Setting>())
            {
                Assert.Equal(PlayerSettings.DefaultOption(s), PlayerSettings.Current.Option(s));
                // The message must carry the setting's own key and the raw number, so a line
                // logged for one setting cannot pass for another.
                Assert.Contains(Log.Lines, l => l.Contains($"Stored setting \"{PlayerSettings.Key(s)}\" holds {stored}"));
            }
            foreach (var b in Enum.GetValues<Binding>())
            {
                // Bound gives null for a binding without a key, so a bad number ends as no extra
                // key.
                Assert.Null(PlayerSettings.Current.Bound(b));
                Assert.Contains(Log.Lines, l => l.Contains($"Stored setting \"{PlayerSettings.Key(b)}\" holds {stored}"));
            }
            // The defaults must reach the engine as well: full music volume, normal speed and
            // unscaled text.
            Assert.Equal(1f, app.engine.audio.musicVolume);
            Assert.Equal(1f, app.engine.time.speed);
            Assert.Equal(1f, app.engine.fonts.textScale);
        }
    }

    /// <summary>
    /// The key goes down and up again before the single frame runs, so the frame must react to the
    /// press itself and not to a key still held.
    /// </summary>
    private static void Press(GameApp app, Key key)
    {
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        app.engine.Frame(1 / 60f);
    }

    [Fact]
    public void AKeyIsAddedOnTheControlsList_KeysWithAJobAreRefused_AndTheNextStartKeepsIt()
    {
        using (var app = Start())
        {
            app.engine.Frame(1 / 60f);
            var sheet = SettingsSheet.Instance!;
            sheet.Open();
            sheet.ToggleView();
            // From here the sheet waits for a key, and the row's label says so until one is
            // accepted.
            sheet.PressBind(Binding.Tap);
            Assert.Equal("PRESS A KEY", sheet.bindLabels[(int)Binding.Tap]!.text);
            // Q keeps its job (and Escape, R, X, C, Space, Enter, the arrows): no binding takes it.
            Press(app, Key.Q);
            Assert.Null(PlayerSettings.Current.Bound(Binding.Tap));
            // PressBind is not called again: the refused Q leaves the sheet waiting, so the next
            // key pressed is still taken for Tap.
            Press(app, Key.G);
            Assert.Equal(Key.G, PlayerSettings.Current.Bound(Binding.Tap));
            Assert.Equal("+ G", sheet.bindLabels[(int)Binding.Tap]!.text);
            // Keys are stored like options, one higher than their number, which leaves 0 to mean
            // that nothing is bound.
            Assert.Equal((int)Key.G + 1, Settings.GetInt(PlayerSettings.Key(Binding.Tap)));
            // A key bound again leaves its first binding.
            sheet.PressBind(Binding.Left);
            Press(app, Key.G);
            Assert.Null(PlayerSettings.Current.Bound(Binding.Tap));
            // A binding works only once the engine has it: Left arrives as input.extraLeft, and
            // Tap, checked after the restart, as ui.focus.extraPress.
            Assert.Equal(Key.G, app.engine.input.extraLeft);
            // Tap lost G to Left, so it gets K here and the next start has two different bindings
            // to restore.
            sheet.PressBind(Binding.Tap);
            Press(app, Key.K);
        }
        using (var app = Start())
        {
            Assert.Equal(Key.K, PlayerSettings.Current.Bound(Binding.Tap));
            Assert.Equal(Key.G, app.engine.input.extraLeft);
            Assert.Equal(Key.K, app.engine.ui.focus.extraPress);
        }
    }

    [Fact]
    public void TheLevels_ChangeWhatTheOutputMixes_MusicAndEffectsApart()
    {
        using var app = Start();
        app.engine.Frame(1 / 60f);
        var sound = SoundManager.Instance!;
        // Taken while both levels are at their default of 1, so each reading equals the source's
        // own volume. The later comparisons build on that.
        float menu = sound.menuBG!.effectiveVolume, button = sound.button!.effectiveVolume, wind = sound.wind!.effectiveVolume;
        // With a silent source the checks below would prove nothing, since half of zero is still
        // zero.
        Assert.True(menu > 0 && button > 0 && wind > 0);
        // Option 5 is a level of 0.5, so the music must halve while the button and the wind stay
        // exactly as they were.
        PlayerSettings.Current.Choose(Setting.MusicVolume, 5);
        Assert.Equal(menu * 0.5f, sound.menuBG.effectiveVolume, 4);
        Assert.Equal(sound.gameplayBG!.volume * 0.5f, sound.gameplayBG.effectiveVolume, 4);
        Assert.Equal(button, sound.button.effectiveVolume);
        Assert.Equal(wind, sound.wind.effectiveVolume);
        // The effects go silent, and the music must stay at the half it was given before.
        PlayerSettings.Current.Choose(Setting.EffectsVolume, 0);
        Assert.Equal(0f, sound.button.effectiveVolume);
        Assert.Equal(0f, sound.wind.effectiveVolume);
        Assert.Equal(menu * 0.5f, sound.menuBG.effectiveVolume, 4);
        // The sound manager's sources keep the volumes they were authored with.
        Assert.Equal(menu, sound.menuBG.volume);
    }

    [Fact]
    public void TheSheetsSoundRow_IsTheSoundSwitch_AndTheBackKeyClosesTheSheetFirst()
    {
        using var app = Start();
        app.engine.Frame(1 / 60f);
        var sheet = SettingsSheet.Instance!;
        sheet.Open();
        app.engine.Frame(1 / 60f);
        Assert.Equal("ON", sheet.soundValue!.text);
        sheet.ToggleSound();
        Assert.False(SoundManager.isSound);
        // The key holds 1 when the sound is off, so a key never written, which reads 0, means
        // sound on.
        Assert.Equal(1, Settings.GetInt(SoundManager.IS_SOUND));
        Assert.Equal("OFF", sheet.soundValue.text);
        Input.SetKey(Key.Escape, true);
        Input.SetKey(Key.Escape, false);
        app.engine.Frame(1 / 60f);
        // One press closes the sheet and goes no further. If it also reached the navigation
        // behind, the pop-up would be open by now.
        Assert.False(sheet.isOpen);
        Assert.False(PopUp.Instance!.IsOpen());
        // With the sheet gone, a second press must bring up the exit question. The 60 frames give
        // it a second to appear.
        Input.SetKey(Key.Escape, true);
        Input.SetKey(Key.Escape, false);
        for (int i = 0; i < 60; i++) app.engine.Frame(1 / 60f);
        // The text counts only while the pop-up is open. A closed one gives "", so text left in it
        // cannot pass the test.
        Assert.Equal(Navigation.EXIT_QUESTION, PopUp.Instance.IsOpen() ? PopUp.Instance.details.text : "");
    }
}
