/*
 * Taps the menu's buttons through UiHarness and checks what that leaves in the game's static
 * state: the sound switch and its stored setting, the quit request, the current page. Tests that
 * need sound build the scene themselves, services first, then sounds, then pages; the others take
 * the harness's default scene, which builds no sounds. A tap runs two frames, one pressed and one
 * released, so tests that wait for a panel or popup add time with Seconds.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Scene;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The menu's buttons as a player presses them: sound switch and settings, with the real sound manager.</summary>
public class UiButtonTests
{
    private static UiHarness MenuWithSound() => new(services =>
    {
        GameScene.BuildServices(services);
        Sounds.Build();
        UiScene.Build();
    });

    private static SceneObject MenuPage => UiHarness.Manager.currentActivePage!;

    [Fact]
    public void SoundButton_SwitchesSoundOffAndOn_StoresIt_AndSwapsTheIcon()
    {
        var ui = MenuWithSound();
        var icon = UISound.Instance!;
        Assert.True(SoundManager.isSound);
        Assert.Same(icon.soundOnSprite, icon.soundImage!.sprite);

        // The sound button lies inside the panel this toggles, so the panel gets a second to open
        // before the tap.
        UIMenu.Instance!.ToggleSettingsButton();
        ui.Seconds(1);
        var sound = UiHarness.Find(MenuPage, "SettingsMoreButton/Sound");
        ui.Tap(sound);
        Assert.False(SoundManager.isSound);
        // The stored value is inverted: 1 means sound off, 0 means sound on.
        Assert.Equal(1, Settings.GetInt(SoundManager.IS_SOUND));
        Assert.Same(icon.soundOffSprite, icon.soundImage.sprite);

        ui.Tap(sound);
        Assert.True(SoundManager.isSound);
        Assert.Equal(0, Settings.GetInt(SoundManager.IS_SOUND));
        Assert.Same(icon.soundOnSprite, icon.soundImage.sprite);
    }

    [Fact]
    public void StoredSoundOff_ShowsTheOffIconAtStart()
    {
        using var ui = new UiHarness(services =>
        {
            GameScene.BuildServices(services);
            // Stored before the sounds and pages are built, because switch and icon are both
            // expected to start from it.
            Settings.SetInt(SoundManager.IS_SOUND, 1);
            Sounds.Build();
            UiScene.Build();
        });
        Assert.False(SoundManager.isSound);
        Assert.Same(UISound.Instance!.soundOffSprite, UISound.Instance.soundImage!.sprite);
        ui.Frame();
    }

    [Fact]
    public void SettingsButton_PlaysTheButtonSound_EvenWhileTheToggleRuns()
    {
        var ui = MenuWithSound();
        var click = SoundManager.Instance!.button!;
        var settings = UiHarness.Find(MenuPage, "Settings");
        ui.Tap(settings);
        int afterFirst = click.playCount;
        Assert.True(afterFirst >= 1);
        // Follows the first tap's two frames without a wait, so the toggle is still running; the
        // click must count exactly one more.
        ui.Tap(settings);
        Assert.Equal(afterFirst + 1, click.playCount);
    }

    [Fact]
    public void QuitButton_AsksTheExitQuestion_AndYesQuits()
    {
        var ui = MenuWithSound();
        UIMenu.Instance!.ToggleSettingsButton();
        ui.Seconds(1);
        ui.Tap(UiHarness.Find(MenuPage, "SettingsMoreButton/Quit"));
        ui.Seconds(0.5f);
        Assert.Equal(Navigation.EXIT_QUESTION, PopUp.Instance!.details.text);
        // The tap on Quit opens the question and no more; the request comes with the popup's
        // submit button.
        Assert.False(Application.isQuitRequested);

        ui.Tap(PopUp.Instance.submit);
        ui.Seconds(0.5f);
        Assert.True(Application.isQuitRequested);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Play_IsIgnoredDuringPlayAndAfterGameOver(bool inPlay, bool gameOver)
    {
        using var ui = new UiHarness();
        GlobalData.isInGamePlay = inPlay;
        GlobalData.isGameOver = gameOver;
        ui.Tap(UiHarness.Find(MenuPage, "MenuButtons/Play"));
        ui.Seconds(1);
        // Qualified because MenuPage alone would mean this class's property, not the page type.
        Assert.Equal(Scene.Pages.MenuPage.NAME, UiHarness.PageName);
    }

    [Fact]
    public void DisableButtons_SwitchTheirObjectOff()
    {
        using var ui = new UiHarness();
        var actions = MenuPage.GetComponent<UIButton>()!;
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        actions.DisableButton(a);
        actions.DeactiveButton(b);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        ui.Frame();
    }
}
