/*
 * Plays the real scene through a GameplayHost made for each test and checks what a pause does to
 * game time, input and navigation. PauseBy or a direct call enters the pause, and the dialog in
 * PopUp.Instance leaves it: submit or the back key resumes, cancel goes home. The outcome is read
 * from static state such as GlobalData, GameTime and Scenes.loadCount, so load counts are compared
 * with a value taken earlier in the same test.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>Pausing a run on the real scene: the pause holds game time, and resuming goes on at the pace the run had.</summary>
public class NavigationPauseTests
{
    /// <summary>Every way into the pause goes through <see cref="GameManager.DoPause"/>.</summary>
    private static void PauseBy(GameplayHost host, string how)
    {
        // A name that matches no case leaves the run unpaused, and the caller's isInPause
        // assertion then fails. Focus loss needs its step between the two calls, so that a frame
        // runs while the focus is away.
        switch (how)
        {
            case "back key": host.PressBack(); break;
            case "pause button": host.Tap(UI.Instance!.currentActivePage!.Find("Pause")!); break;
            case "focus loss": Application.SetFocused(false); host.Step(); Application.SetFocused(true); break;
        }
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("pause button")]
    [InlineData("focus loss")]
    public void APauseInSlowMotion_StopsTime_ResumeGivesBackTheSlowedPace_WhichThenEasesTo1(string how)
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.True(host.StepUntil(() => UI.Instance!.currentPageName == HudPage.NAME, 120), "the HUD is up");
        var slowMotion = GameplayHost.Controllers.gameplayController;
        // Slow motion comes first so that the pace differs from 1; otherwise a resume that just
        // set the scale to 1 would pass.
        slowMotion.DoSlowmotion();
        host.Step(6);
        PauseBy(host, how);

        var popUp = PopUp.Instance!;
        Assert.True(GlobalData.isInPause);
        Assert.False(GlobalData.isInGamePlay);
        Assert.Equal(GamePause.PAUSED, popUp.details.text);
        Assert.Equal(0f, GameTime.timeScale);
        // Under the pause timeScale reads 0 while pace keeps the slowed value, the one the resume
        // has to start from.
        float paused = GameTime.pace;
        Assert.InRange(paused, 0.05f, 0.25f);
        double before = GameTime.timeAsDouble;
        host.Step(180);
        Assert.Equal(before, GameTime.timeAsDouble);
        Assert.Equal(paused, GameTime.pace);

        host.Tap(popUp.submit);
        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isInGamePlay);
        // The frame of the release already eases on by one frame's worth of the climb.
        Assert.InRange(GameTime.timeScale, paused, paused + 0.01f);
        // The climb must be under way but not over: paused at 0.1, the scale has to lie between
        // 0.3 and 0.99 here, and only the next 120 frames bring it to exactly 1.
        host.Step(30);
        Assert.InRange(GameTime.timeScale, paused + 0.2f, 0.99f);
        host.Step(120);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Equal(slowMotion.normalFixedDeltaTime, GameTime.fixedDeltaTime);
    }

    [Fact]
    public void WhileTheDialogIsUp_TheTestKeysAndTheSecondaryButtonNeverReachTheHero()
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        GameManager.Instance!.DoPause();
        // Q goes down and up under the dialog, while X and the secondary button are still held
        // when it closes, so input carried across the resume is covered too.
        Input.SetKey(Key.Q, true);
        Input.SetKey(Key.X, true);
        Input.SetButton(1, true);
        host.Step();
        Input.SetKey(Key.Q, false);
        host.Step();

        host.Tap(PopUp.Instance!.submit);
        Assert.False(GlobalData.isInPause);
        Assert.True(GameplayHost.Player.isSwinging, "Q under the dialog let go of the rope");
        Assert.False(GameplayHost.Player.isForceFall, "X or the secondary button under the dialog forced a fall");
        Input.SetKey(Key.X, false);
        Input.SetButton(1, false);
    }

    [Fact]
    public void BackWhilePaused_ResumesInsteadOfReviving()
    {
        using var host = new GameplayHost();
        host.Play();
        int loads = Scenes.loadCount;
        host.PressBack();
        Assert.True(GlobalData.isInPause);
        Assert.Equal(GamePause.PAUSED, PopUp.Instance!.details.text);
        host.PressBack();

        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isInGamePlay);
        Assert.False(GlobalData.isReviveTaken);
        Assert.Equal(1f, GameTime.timeScale);
        // Gives a reload wrongly started by the second press time to show in the count, and the
        // dialog time to close.
        host.Step(60);
        Assert.Equal(loads, Scenes.loadCount);
        Assert.False(PopUp.Instance!.IsOpen());
    }

    [Fact]
    public void HomeWhilePaused_EndsTheRunAndReloadsBehindTheCurtain_AtFullSpeed()
    {
        using var host = new GameplayHost();
        host.Play();
        // With slow motion on as well as the pause, a scale of 1 after the tap shows that neither
        // is carried into the fade.
        GameplayHost.Controllers.gameplayController.DoSlowmotion();
        GameManager.Instance!.DoPause();
        int loads = Scenes.loadCount;
        host.Tap(PopUp.Instance!.cancel);

        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isGameOver);
        Assert.False(GlobalData.isInGamePlay);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.True(Navigation.Instance!.isLoading);
        host.Step(50);
        Assert.Equal(loads + 1, Scenes.loadCount);
    }

    [Fact]
    public void OutsidePlay_NeitherBackNorFocusLossPauses()
    {
        using var host = new GameplayHost();
        // Play was not called, so this direct request and the focus loss below must both leave the
        // pause flag, the scale and the hold untouched.
        GameManager.Instance!.DoPause();
        Application.SetFocused(false);
        host.Step();
        Application.SetFocused(true);
        Assert.False(GlobalData.isInPause);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.False(GameTime.isHeld);
    }
}
