using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The settings sheet over the menu: the sound switch first (the same switch and rules as the menu's sound
/// button), then the player's other settings, each row showing its option. It is modal while open, and the
/// back key closes it before anything else.
/// </summary>
public sealed class SettingsSheet : Behaviour
{
    public static SettingsSheet? Instance => Registry.Get<SettingsSheet>();

    public SceneObject canvas = null!;
    public UiText? soundValue;
    /// <summary>Per <see cref="Setting"/>, the label that shows its option.</summary>
    public UiText?[] values = new UiText?[Enum.GetValues<Setting>().Length];
    /// <summary>The settings' rows and the controls list, one shown at a time.</summary>
    public SceneObject? rows, controls;
    public UiText? title, viewLabel;
    /// <summary>Per <see cref="Binding"/>, the label of its button: the key added, or what to do.</summary>
    public UiText?[] bindLabels = new UiText?[Enum.GetValues<Binding>().Length];
    private Binding? waiting;

    protected override void Awake() => Registry.Claim(this);

    public bool isOpen => canvas.Exists() && canvas.activeSelf;

    public void Open()
    {
        PageSounds.Button();
        ShowControls(false);
        canvas.SetActive(true);
    }

    public void Close()
    {
        PageSounds.Button();
        waiting = null;
        canvas.SetActive(false);
    }

    /// <summary>Between the settings' rows and the controls list.</summary>
    public void ToggleView()
    {
        PageSounds.Button();
        ShowControls(rows != null && rows.activeSelf);
    }

    private void ShowControls(bool show)
    {
        waiting = null;
        rows?.SetActive(!show);
        controls?.SetActive(show);
        if (title != null) title.text = show ? "CONTROLS" : "SETTINGS";
        if (viewLabel != null) viewLabel.text = show ? "SETTINGS" : "CONTROLS";
        Refresh();
    }

    /// <summary>A binding's button: the next key the player presses is added; pressed again while waiting, the added key is removed.</summary>
    public void PressBind(Binding binding)
    {
        PageSounds.Button();
        if (waiting == binding)
        {
            waiting = null;
            PlayerSettings.Current.Bind(binding, null);
        }
        else waiting = binding;
        Refresh();
    }

    // Keys with a job of their own (Escape, Q, R, X, C, Space, Enter, the arrows, ...) are never taken here.
    protected override void Update()
    {
        if (waiting is not Binding binding || !Input.TakePressedBindableKey(out var key)) return;
        waiting = null;
        PlayerSettings.Current.Bind(binding, key);
        PageSounds.Button();
        Refresh();
    }

    public void ToggleSound()
    {
        SoundManager.Instance?.ToggleSound(isSoundOn =>
        {
            PageSounds.Button();
            UISound.UpdateSoundIcon(isSoundOn);
        });
        Refresh();
    }

    /// <summary>Steps a setting by <paramref name="step"/> options (a volume's − and +, wrapping round; the other rows' next option).</summary>
    public void Step(Setting setting, int step)
    {
        var settings = PlayerSettings.Current;
        int option = settings.Option(setting) + step;
        // A volume stops at its ends; a choice goes round.
        if (setting is Setting.MusicVolume or Setting.EffectsVolume)
            option = Math.Clamp(option, 0, PlayerSettings.OptionCount(setting) - 1);
        settings.Choose(setting, option);
        PageSounds.Button();
        Refresh();
    }

    public void Refresh()
    {
        if (soundValue != null) soundValue.text = SoundManager.isSound ? "ON" : "OFF";
        var settings = PlayerSettings.Current;
        for (int i = 0; i < values.Length; i++)
            if (values[i] != null) values[i]!.text = settings.Label((Setting)i);
        for (int i = 0; i < bindLabels.Length; i++)
        {
            if (bindLabels[i] == null) continue;
            var b = (Binding)i;
            bindLabels[i]!.text = waiting == b ? "PRESS A KEY" : settings.Bound(b) is Key k ? "+ " + KeyName(k) : "ADD KEY";
        }
    }

    private static string KeyName(Key key) => key switch
    {
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.Backspace => "BACKSPACE",
        _ => key.ToString(),
    };
}
