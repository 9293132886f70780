using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>What the pages' buttons do. Stateless: each action plays its sound and hands over to its owner.</summary>
public sealed class UIButton : Behaviour
{
    /// <summary>Starts a run from the menu; ignored during play, after game over or with the shop open.</summary>
    public void Play()
    {
        if (GlobalData.isInGamePlay || GlobalData.isGameOver) return;
        GameManager.Instance?.DoPlay();
    }

    public void Replay()
    {
        PageSounds.Button();
        GameManager.Instance?.DoReplay();
    }

    public void Home()
    {
        PageSounds.Button();
        Navigation.LoadScene(0, true);
    }

    public void Back()
    {
        PageSounds.Button();
        Navigation.Instance?.Back();
    }

    public void Settings()
    {
        UIMenu.Instance?.ToggleSettingsButton();
        PageSounds.Button();
    }

    public void ToggleSound() => SoundManager.Instance?.ToggleSound(isSoundOn =>
    {
        PageSounds.Button();
        UISound.UpdateSoundIcon(isSoundOn);
    });

    public void DisableButton(SceneObject b) => b.SetActive(false);

    public void DeactiveButton(SceneObject g) => g.SetActive(false);
}
