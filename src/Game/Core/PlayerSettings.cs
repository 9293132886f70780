using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>One of the player's settings (the sound switch is apart: it keeps its own key and rules).</summary>
public enum Setting { MusicVolume, EffectsVolume, Haptics, ReducedMotion, ColourSafe, TextSize, GameSpeed, SteeringHelp }

/// <summary>What a player-bound key adds itself to: the tap (Space, Enter, a pad's A), steering left or right.</summary>
public enum Binding { Tap, Left, Right }

/// <summary>
/// The player's settings beside the sound switch: each a choice among a few options, stored under a key of
/// the game's own. Stored settings read 0 for a key never written, so 0 always means the option by default
/// (today's game) and option i is stored as i + 1; any other stored number is a value the game did not
/// write: it is logged and the default holds. Read once at start, written on every change, and applied to
/// the engine (the output mix, the text scale, the game speed) at once.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Store ids and part names are letters, digits, dots and underscores: none can start like this.</summary>
    public const string PREFIX = "tetherglide:";

    private sealed record Item(string key, string[] options, int defaultOption);

    private static readonly string[] Volumes = ["0%", "10%", "20%", "30%", "40%", "50%", "60%", "70%", "80%", "90%", "100%"];

    private static readonly Item[] Items =
    [
        new(PREFIX + "musicVolume", Volumes, 10),
        new(PREFIX + "effectsVolume", Volumes, 10),
        new(PREFIX + "haptics", ["ON", "OFF"], 0),
        new(PREFIX + "reducedMotion", ["OFF", "ON"], 0),
        new(PREFIX + "colourSafe", ["OFF", "ON"], 0),
        new(PREFIX + "textSize", ["100%", "125%", "150%"], 0),
        new(PREFIX + "gameSpeed", ["100%", "85%", "70%"], 0),
        new(PREFIX + "steeringHelp", ["OFF", "ON"], 0),
    ];

    private static readonly float[] TextScales = [1f, 1.25f, 1.5f];
    private static readonly float[] Speeds = [1f, 0.85f, 0.7f];

    private readonly int[] chosen = new int[Items.Length];

    /// <summary>Per <see cref="Binding"/>: stored as the key's number + 1, 0 for none.</summary>
    private static readonly string[] BindingKeys = [PREFIX + "tapKey", PREFIX + "leftKey", PREFIX + "rightKey"];
    private readonly Key?[] bound = new Key?[BindingKeys.Length];

    public PlayerSettings()
    {
        for (int i = 0; i < Items.Length; i++) chosen[i] = Items[i].defaultOption;
    }

    /// <summary>This start's settings.</summary>
    public static PlayerSettings Current => GameState.Current.playerSettings;

    public static string Key(Setting s) => Items[(int)s].key;
    public static int OptionCount(Setting s) => Items[(int)s].options.Length;
    public static int DefaultOption(Setting s) => Items[(int)s].defaultOption;

    public int Option(Setting s) => chosen[(int)s];
    public string Label(Setting s) => Items[(int)s].options[chosen[(int)s]];

    public float musicVolume => chosen[(int)Setting.MusicVolume] / 10f;
    public float effectsVolume => chosen[(int)Setting.EffectsVolume] / 10f;
    public bool haptics => chosen[(int)Setting.Haptics] == 0;
    public bool reducedMotion => chosen[(int)Setting.ReducedMotion] == 1;
    public bool colourSafe => chosen[(int)Setting.ColourSafe] == 1;
    public float textScale => TextScales[chosen[(int)Setting.TextSize]];
    public float gameSpeed => Speeds[chosen[(int)Setting.GameSpeed]];
    public bool steeringHelp => chosen[(int)Setting.SteeringHelp] == 1;

    public static string Key(Binding b) => BindingKeys[(int)b];

    /// <summary>The key the player added to <paramref name="b"/>, or null.</summary>
    public Key? Bound(Binding b) => bound[(int)b];

    /// <summary>Adds <paramref name="key"/> to <paramref name="b"/> (null: none), taking it from any other binding; only keys without a job of their own.</summary>
    public void Bind(Binding b, Key? key)
    {
        if (key is Key k && !InputState.IsBindable(k)) return;
        for (int i = 0; i < bound.Length; i++)
            if (key != null && bound[i] == key) Store(i, null);
        Store((int)b, key);
        Apply();
    }

    private void Store(int binding, Key? key)
    {
        bound[binding] = key;
        Settings.SetInt(BindingKeys[binding], key is Key k ? (int)k + 1 : 0);
    }

    /// <summary>Reads every setting from the stored settings and applies them. A bad stored value is logged and the default holds.</summary>
    public void Load()
    {
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            int stored = Settings.GetInt(item.key);
            if (stored >= 0 && stored <= item.options.Length)
            {
                chosen[i] = stored == 0 ? item.defaultOption : stored - 1;
                continue;
            }
            chosen[i] = item.defaultOption;
            Log.Warn($"Stored setting \"{item.key}\" holds {stored}, which is no option of it; using {item.options[item.defaultOption]}.");
        }
        for (int i = 0; i < BindingKeys.Length; i++)
        {
            int stored = Settings.GetInt(BindingKeys[i]);
            var key = (Key)(stored - 1);
            bound[i] = stored == 0 || !Enum.IsDefined(key) || !InputState.IsBindable(key) ? null : key;
            if (stored != 0 && bound[i] == null)
                Log.Warn($"Stored setting \"{BindingKeys[i]}\" holds {stored}, which is no key a player may bind; using none.");
        }
        Apply();
    }

    /// <summary>Chooses option <paramref name="option"/> (wrapped into range), stores it and applies it.</summary>
    public void Choose(Setting s, int option)
    {
        var item = Items[(int)s];
        int n = item.options.Length;
        option = ((option % n) + n) % n;
        chosen[(int)s] = option;
        Settings.SetInt(item.key, option == item.defaultOption ? 0 : option + 1);
        Apply();
    }

    /// <summary>The next option, round to the first after the last.</summary>
    public void Next(Setting s) => Choose(s, Option(s) + 1);

    /// <summary>What the engine carries: the output mix, the text scale, the game speed, the bound keys.</summary>
    public void Apply()
    {
        var engine = Runtime.Current;
        if (engine == null) return;
        engine.audio.musicVolume = musicVolume;
        engine.audio.effectsVolume = effectsVolume;
        engine.fonts.textScale = textScale;
        engine.time.speed = gameSpeed;
        engine.input.extraLeft = Bound(Binding.Left);
        engine.input.extraRight = Bound(Binding.Right);
        engine.ui.focus.extraPress = Bound(Binding.Tap);
    }
}
