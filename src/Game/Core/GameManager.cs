using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Store;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Core;

/// <summary>
/// The session: puts a freshly loaded scene into the menu state, starts and ends runs, and leaves a run by
/// reloading the scene (replay, revive). It owns no game rules, only the order of the calls and the flags.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance => Registry.Get<GameManager>();

    private Routine? fogChange;
    /// <summary>
    /// Set by a revive, used up by the reload it asks for. One revive per run: the revived run keeps
    /// <see cref="GlobalData.isReviveTaken"/> (so no second revive is offered), and the reload after it ends
    /// goes back to the menu with the score reset.
    /// </summary>
    private static bool resumeAfterRevive { get => GameState.Current.resumeAfterRevive; set => GameState.Current.resumeAfterRevive = value; }

    private static Controller Controllers => Controller.self!;

    protected override void Awake() => Registry.Claim(this);

    protected override void Start()
    {
        Report(AnalyticsService.MENU_SCENE);
        DoReset();
    }

    /// <summary>Enter the menu state; after a revive, go straight back into play with the score kept.</summary>
    public void DoReset()
    {
        UIPurchasePageCurrency.UpdateCurrency(StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY));
        UIGamePlayCurrency.UpdateCurrency(StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY));
        GlobalData.isToShowGameOverUI = false;
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            if (sound.menuBG != null && !sound.menuBG.isPlaying) sound.PlaySound(sound.menuBG);
            sound.index = 0;
        }
        GlobalData.isInGamePlay = false;
        GlobalData.isGameOver = false;
        GlobalData.isInPurchasePage = false;
        ChangeFog(Controllers.cameraController.menuFog);
        if (GlobalData.isReviveTaken && resumeAfterRevive)
        {
            resumeAfterRevive = false;
            DoPlay();
            return;
        }
        resumeAfterRevive = false;
        GlobalData.isReviveTaken = false;
        ScoreManager.ResetScore();
    }

    public void DoPlay()
    {
        var c = Controllers;
        var levels = c.levelController;
        levels.totalLevelProgression = MathX.SaturatingAdd(levels.GetCurrentLevelIndex(), MathX.SaturatingAdd(levels.levelIncrement, 1));
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.StopBG(sound.menuBG);
            sound.PlaySound(sound.gameplayBG);
        }
        GlobalData.isToMove = true;
        GlobalData.isGameOver = false;
        ShowPage(UI.Instance?.gamePlayPrefab);
        Report(AnalyticsService.GAME_PLAY_SCENE);
        c.cameraController.speedParticle.SetActive(true);
        if (sound != null) sound.PlaySound(sound.wind);
        GlobalData.isInGamePlay = true;
        c.playerController.StartFalling(false);
        c.playerController.isTapped = true;
        ChangeFog(c.cameraController.gameplayFog);
    }

    public void DoGameOver()
    {
        GlobalData.isGameOver = true;
        GlobalData.isInGamePlay = false;
        GlobalData.isToMove = false;
        var sound = SoundManager.Instance;
        if (sound != null) sound.StopBG(sound.gameplayBG);
        UIGameOver.BeginGameOver();
        ShowPage(UI.Instance?.gameOverPrefab);
        Report(AnalyticsService.GAME_OVER_SCENE);
        ChangeFog(Controllers.cameraController.menuFog);
    }

    /// <summary>
    /// The way into the pause, for the back key, the HUD's pause button and a lost window focus: a running
    /// run stops under the PAUSED dialog; outside play, or when already paused, nothing happens.
    /// </summary>
    public void DoPause() => GamePause.Pause();

    public void DoReplay() => Navigation.LoadScene(0, true);

    public void DoRevive()
    {
        Report(AnalyticsService.REVIVIAL_SCENE);
        GlobalData.isReviveTaken = true;
        resumeAfterRevive = true;
        GlobalData.isInPause = false;
        // Full speed at once: no slow motion, and no pause holding the game through the reload.
        GameTime.Release(GamePause.TIME_HOLD);
        Controllers.gameplayController.EndSlowmotion();
        Navigation.LoadScene(0, true);
    }

    /// <summary>One fog change at a time: the one started last wins, so a revive's play fog beats the menu fog.</summary>
    private void ChangeFog(float goal)
    {
        StopRoutine(fogChange);
        fogChange = StartRoutine(Controllers.cameraController.ChangeFog(goal));
    }

    private static void ShowPage(Prefab? page)
    {
        var ui = UI.Instance;
        if (ui != null && page != null) ui.Show(page, true, false);
    }

    private static void Report(string name)
    {
        AnalyticsService.ReportToFacebook(name);
        AnalyticsService.ReportToFirebase(name);
    }
}
