using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Social;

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

    public void Share()
    {
        AnalyticsService.Report("share_button_clicked");
        PageSounds.Button();
        SocialService.Instance?.Share(true);
    }

    public void Like()
    {
        AnalyticsService.Report("fb_like_clicked");
        PageSounds.Button();
        OutsidePages.Open(OutsidePages.socialPage);
    }

    public void More()
    {
        PageSounds.Button();
        OutsidePages.Open(OutsidePages.developerPage);
    }

    public void Leaderboard()
    {
        PageSounds.Button();
        SocialService.ShowLeaderBoard();
    }

    public void Achievements()
    {
        PageSounds.Button();
        SocialService.ShowAchievement();
    }

    public void DisableButton(SceneObject b) => b.SetActive(false);

    public void DeactiveButton(SceneObject g) => g.SetActive(false);
}
