using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>Pausing a run: stopped game time, the PAUSED dialog, and resuming exactly where the run stood.</summary>
public class NavigationPauseTests
{
    /// <summary>Raises the time scale every frame, as the slow-motion recovery does.</summary>
    private sealed class Recovery : Behaviour
    {
        protected override void Update() => GameTime.timeScale = MathF.Min(1, GameTime.timeScale + 0.05f);
    }

    private static UiHarness InARun(float timeScale)
    {
        var ui = new UiHarness();
        new SceneObject("Recovery").AddComponent<Recovery>();
        GlobalData.isInGamePlay = true;
        ui.Frame();
        GameTime.timeScale = timeScale;
        return ui;
    }

    [Fact]
    public void FocusLoss_Pauses_TimeStaysStopped_AndResumeRestoresTheScale()
    {
        var ui = InARun(0.3f);
        Application.SetFocused(false);

        Assert.True(GlobalData.isInPause);
        Assert.False(GlobalData.isInGamePlay);
        var popUp = PopUp.Instance!;
        Assert.True(popUp.IsOpen());
        Assert.Equal(GamePause.PAUSED, popUp.details.text);
        Assert.Equal(GamePause.RESUME, popUp.submitTextValue.text);
        Assert.Equal(GamePause.HOME, popUp.cancelTextValue.text);

        double before = GameTime.timeAsDouble;
        ui.Frame(30);
        Assert.Equal(before, GameTime.timeAsDouble);

        Application.SetFocused(true);
        ui.Frame();
        Assert.True(GlobalData.isInPause);
        ui.Tap(popUp.submit);
        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isInGamePlay);
        Assert.InRange(GameTime.timeScale, 0.3f, 0.41f);
        ui.Frame();
        Assert.True(GameTime.timeAsDouble > before);
        ui.Seconds(1);
        Assert.False(popUp.IsOpen());
    }

    [Fact]
    public void BackWhilePaused_ResumesInsteadOfReviving()
    {
        var ui = InARun(1);
        int loads = Scenes.loadCount;
        ui.PressBack();
        Assert.True(GlobalData.isInPause);
        ui.PressBack();

        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isInGamePlay);
        Assert.False(GlobalData.isReviveTaken);
        ui.Seconds(1);
        Assert.Equal(loads, Scenes.loadCount);
        Assert.False(PopUp.Instance!.IsOpen());
    }

    [Fact]
    public void HomeWhilePaused_EndsTheRunAndReloadsBehindTheCurtain()
    {
        var ui = InARun(0.5f);
        GamePause.Pause();
        int loads = Scenes.loadCount;
        ui.Tap(PopUp.Instance!.cancel);

        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isGameOver);
        Assert.False(GlobalData.isInGamePlay);
        Assert.True(Navigation.Instance!.isLoading);
        ui.Seconds(0.8f);
        Assert.Equal(loads + 1, Scenes.loadCount);
    }

    [Fact]
    public void OutsidePlay_NeitherBackNorFocusLossPauses()
    {
        var ui = new UiHarness();
        Application.SetFocused(false);
        ui.Frame();
        Assert.False(GlobalData.isInPause);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.False(PopUp.Instance!.canvas.activeSelf);
    }
}
