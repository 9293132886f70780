using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Audio;

/// <summary>The sound-switch icon on the screen that shows it.</summary>
public sealed class UISound : Behaviour
{
    public static UISound? Instance => Registry.Get<UISound>();

    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public UiImage? soundImage;

    protected override void Awake() => Registry.Claim(this);

    /// <summary>Shows the on or off sprite; does nothing while no icon exists.</summary>
    public static void UpdateSoundIcon(bool isSound)
    {
        var icon = Instance;
        if (icon == null || !icon.soundImage.Exists()) return;
        icon.soundImage.sprite = isSound ? icon.soundOnSprite : icon.soundOffSprite;
    }
}
