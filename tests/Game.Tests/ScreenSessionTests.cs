/*
 * Plays through the page flow on the complete game scene, so buttons, session logic, score and
 * pages are tested together. Game opens the menu, and InPlay goes on by tapping Play and waiting
 * out the menu's exit until the HUD is current. From there tests end, finish or pause the run and
 * read the resulting page. Score and flags are static and results are read as the game-over page
 * is built, so a test sets its score before ending the run.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Scene;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The screens in the whole scene, driven as a player would: menu, play, game over, replay, pause.</summary>
public class ScreenSessionTests
{
    private static UiHarness Game(int levelIndex = 0) => new(GameScene.Build, levelIndex);

    private static void PressPlay(UiHarness ui)
        => ui.Tap(UiHarness.Find(UiHarness.Manager.currentActivePage!, "MenuButtons/Play"));

    /// <summary>
    /// Waits 0.2 s past the exit animation and checks the page, so a test that needs the HUD fails
    /// here and not at a later, less telling place.
    /// </summary>
    private static UiHarness InPlay(int levelIndex = 0)
    {
        var ui = Game(levelIndex);
        PressPlay(ui);
        ui.Seconds(UiClips.MENU_EXIT_SECONDS + 0.2f);
        Assert.Equal(HudPage.NAME, UiHarness.PageName);
        return ui;
    }

    [Fact]
    public void PlayButton_StartsTheRun_MenuLeavesWithItsAnimation_ThenTheHud()
    {
        var ui = Game(levelIndex: 2);
        Assert.Equal(MenuPage.NAME, UiHarness.PageName);
        Assert.Equal("Level 3", UIMenu.Instance!.currentLevel!.text);

        PressPlay(ui);
        Assert.True(GlobalData.isToMove);
        // Part way through the exit the menu is still current. The next wait brings the total to
        // 0.2 s past the animation's length, after which the HUD has taken over.
        ui.Seconds(0.2f);
        Assert.Equal(MenuPage.NAME, UiHarness.PageName);
        ui.Seconds(UiClips.MENU_EXIT_SECONDS);
        Assert.Equal(HudPage.NAME, UiHarness.PageName);
        Assert.True(GlobalData.isInGamePlay);
        var bar = UiHarness.Manager.currentActivePage!.GetComponentInChildren<LevelView>()!;
        // The level bar fills in its labels in a frame of its own. Level index 2 reads as 3, with
        // 4 as the next.
        ui.Frame();
        Assert.Equal("3", bar.currentLevel.text);
        Assert.Equal("4", bar.nextLevel.text);
    }

    [Fact]
    public void Hud_FollowsTheRunsScoreAndCoins()
    {
        var ui = InPlay();
        ScoreManager.IncreaseScore(4);
        ScoreManager.IncreaseScore(8);
        Assert.Equal("12", UIGamePlayScore.Instance!.currentScoreText!.text);
        UIGamePlayCurrency.UpdateCurrency(120);
        Assert.Equal("$120", UIGamePlayCurrency.Instance!.currencyText!.text);
        ui.Frame();
    }

    [Fact]
    public void FailedRun_ShowsFailedWithTheRetryButtonOnly_AndTheScores()
    {
        Settings.UseMemory();
        var ui = InPlay();
        // The stored best of 45 is above the run's 30, so the page has to show 30 as the score and
        // keep 45 as the best.
        Settings.SetInt(CONSTANT.BEST_SCORE_KEY, 45);
        ScoreManager.score = 30;
        GameManager.Instance!.DoGameOver();
        ui.Frame(3);

        var page = UIGameOver.Instance!;
        Assert.Equal(GameOverPage.NAME, UiHarness.PageName);
        Assert.Equal(UIGameOver.FAILED, page.levelFinishText!.text);
        Assert.Equal("LEVEL 1", page.levelText!.text);
        Assert.True(page.levelFailedBtn!.activeSelf);
        Assert.False(page.playNextBtn!.activeSelf);
        Assert.Equal("30", UIGameOverScore.Instance!.currentScoreText!.text);
        Assert.Equal("BEST 45", UIGameOverScore.Instance.bestScoreText!.text);
        Assert.Equal("BEST 45", UIGameOverScore.Instance.bestScoreText2!.text);
    }

    [Fact]
    public void CompletedLevel_ShowsCompletedWithTheNextButtonOnly_AndTheLevelJustFinished()
    {
        var ui = InPlay(levelIndex: 0);
        ScoreManager.score = 50;
        // Finishing moves the stored level from index 0 to 1 before the page appears. The page
        // must still name the level just played, "LEVEL 1", and not the one now stored.
        Controller.self!.levelController.OnLevelFinish(true);
        ui.Frame(3);

        var page = UIGameOver.Instance!;
        Assert.Equal(1, Settings.GetInt(LevelController.LEVEL_KEY));
        Assert.Equal(UIGameOver.COMPLETED, page.levelFinishText!.text);
        Assert.Equal(UIGameOver.COMPLETED, page.levelCompleteUI!.completed.text);
        Assert.Equal("LEVEL 1", page.levelText!.text);
        Assert.Equal("Level 1", page.levelCompleteUI.currentLevel.text);
        Assert.True(page.playNextBtn!.activeSelf);
        Assert.False(page.levelFailedBtn!.activeSelf);
        Assert.Equal("BEST 50", UIGameOverScore.Instance!.bestScoreText!.text);
    }

    [Fact]
    public void Replay_ReloadsIntoTheMenu_WithTheScoreAtZero()
    {
        var ui = InPlay();
        ScoreManager.score = 21;
        GameManager.Instance!.DoGameOver();
        // Lets the result fade in before the button is tapped. The load count is taken after that,
        // so only loads caused by the taps are counted.
        ui.Seconds(UiClips.RESULT_FADE_TO + 0.1f);
        int loads = Scenes.loadCount;

        var retry = UIGameOver.Instance!.levelFailedBtn!;
        ui.Tap(retry);
        // A second tap while the reload is pending must not queue another one: the count rises by
        // exactly one.
        ui.Tap(retry);
        ui.Seconds(0.7f);
        Assert.Equal(loads + 1, Scenes.loadCount);
        // Gives the reloaded scene time to settle. The navigation canvas is expected to be off
        // again by then.
        ui.Seconds(0.7f);

        Assert.Equal(MenuPage.NAME, UiHarness.PageName);
        Assert.Equal(0, ScoreManager.score);
        Assert.False(GlobalData.isInGamePlay);
        Assert.False(GlobalData.isGameOver);
        Assert.False(Navigation.Instance!.canvas.activeSelf);
    }

    [Fact]
    public void PauseAndResume_KeepTheHerosPositionAndTheRunsScore()
    {
        var ui = InPlay();
        ui.Seconds(1);
        ScoreManager.IncreaseScore(7);
        var hero = Controller.self!.playerController.playerView.transform;

        ui.PressBack();
        Assert.True(GlobalData.isInPause);
        // Position and score are read after the pause begins, since the hero moves until then. The
        // run may have scored by itself in the first second, so the score is only known to be at
        // least 7.
        var pausedAt = hero.position;
        int scoreAtPause = ScoreManager.score;
        Assert.True(scoreAtPause >= 7);
        ui.Seconds(2);
        Assert.Equal(pausedAt, hero.position);
        Assert.Equal(scoreAtPause, ScoreManager.score);
        Assert.Equal(HudPage.NAME, UiHarness.PageName);

        ui.Tap(PopUp.Instance!.submit);
        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isInGamePlay);
        // Resuming must not move the hero by itself. Only after a further 0.3 s of play does the
        // position have to differ.
        Assert.Equal(pausedAt, hero.position);
        ui.Seconds(0.3f);
        Assert.NotEqual(pausedAt, hero.position);
        Assert.True(ScoreManager.score >= scoreAtPause);
    }
}
