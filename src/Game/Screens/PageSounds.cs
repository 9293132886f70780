using TetherGlide.Game.Audio;

namespace TetherGlide.Game.Screens;

/// <summary>The two sounds the screens play, through the sound manager when there is one.</summary>
internal static class PageSounds
{
    public static void Button()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
    }

    public static void PopUp()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.popUp);
    }
}
