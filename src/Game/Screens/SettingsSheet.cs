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

    protected override void Awake() => Registry.Claim(this);

    public bool isOpen => canvas.Exists() && canvas.activeSelf;

    public void Open()
    {
        PageSounds.Button();
        Refresh();
        canvas.SetActive(true);
    }

    public void Close()
    {
        PageSounds.Button();
        canvas.SetActive(false);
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
    }
}
