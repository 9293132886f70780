/*
 * Runs the real scene through menu, play, game over, revive and replay, and checks slow motion and
 * the camera along the way. Each test steps a GameplayHost frame by frame, reads state from the
 * static managers and the host's controllers, and counts the analytics events sent to see which
 * phases were entered. Reloads happen some frames after the call that asks for them, so tests note
 * Scenes.loadCount and step until it rises. StepUntil takes a frame limit and returns whether the
 * condition was met within it.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>The session flow and slow motion across reloads, on the real scene.</summary>
public class SessionTests
{
    private static int Count(List<string> events, string name) => events.Count(e => e == name);

    [Fact]
    public void AFreshStartIsTheMenuWithItsMusicAndFog_AndTheScoreAtZero()
    {
        // Left by an earlier start of the app.
        Runtime.FreshStart();
        ScoreManager.score = 12;
        using var host = new GameplayHost();
        // Set again because the host's own start has already run; the static score would survive
        // the load unless the menu start clears it.
        ScoreManager.score = 12;
        Scenes.LoadImmediately(0);
        host.Step(30);
        Assert.Equal(0, ScoreManager.score);
        // One event from the start with the host and one from the load above.
        Assert.Equal(2, Count(host.Events(), AnalyticsService.MENU_SCENE));
        Assert.False(GlobalData.isInGamePlay);
        Assert.True(Audio.SoundManager.Instance!.menuBG!.isPlaying);
        Assert.Equal(GameplayHost.Controllers.cameraController.menuFog, RenderSettings.fogStartDistance, 3);
        var camera = GameplayHost.Controllers.cameraController;
        Assert.Equal(45f, camera.xRootRotation);
        Assert.Equal(60f, camera.mainCamera.fieldOfView, 1);
    }

    [Fact]
    public void PlayWhileTheGameOverScreenIsUpDoesNothing()
    {
        using var host = new GameplayHost();
        host.Play();
        GameManager.Instance!.DoGameOver();
        host.Step(5);
        // Counted after the game over, so the comparison shows whether the button press alone
        // added a play event.
        int plays = Count(host.Events(), AnalyticsService.GAME_PLAY_SCENE);
        new SceneObject("Button").AddComponent<Screens.UIButton>().Play();
        host.Step(5);
        Assert.Equal(plays, Count(host.Events(), AnalyticsService.GAME_PLAY_SCENE));
        Assert.True(GlobalData.isGameOver);
    }

    [Fact]
    public void ARevivePlaysOnFromTheStartWithTheScoreKept_InTheGameplayFog_AndOnlyOnce()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        ScoreManager.score = 40;
        GameManager.Instance!.DoGameOver();
        // Slow motion is started on purpose, so that the time scale of 1 checked after DoRevive
        // has something to undo.
        GameplayHost.Controllers.gameplayController.DoSlowmotion();
        GameManager.Instance!.DoRevive();
        Assert.Equal(1f, GameTime.timeScale);
        // Read after DoRevive: the reload is still to come at this point, and the wait below looks
        // for the rise.
        int loads = Scenes.loadCount;
        Assert.True(host.StepUntil(() => Scenes.loadCount > loads, 200), "the revive reloads the scene");
        host.Step(40);
        var events = host.Events();
        // Events sent before the revive are skipped. The first two menu or play events after it
        // must be the menu and then play, so the reloaded scene passes through the menu start
        // before the run begins.
        int revival = events.LastIndexOf(AnalyticsService.REVIVIAL_SCENE);
        Assert.Equal([AnalyticsService.MENU_SCENE, AnalyticsService.GAME_PLAY_SCENE],
            events.Skip(revival + 1).Where(e => e is AnalyticsService.MENU_SCENE or AnalyticsService.GAME_PLAY_SCENE).Take(2));
        Assert.Equal(40, ScoreManager.score);
        Assert.True(GameplayHost.Player.isSwinged || GameplayHost.Player.isFalling, "the run started again from the start platform");
        Assert.Equal(GameplayHost.Controllers.cameraController.gameplayFog, RenderSettings.fogStartDistance, 3);
        // Progress is back at zero although the score of 40 was kept: the run restarts from the
        // beginning of the level.
        Assert.Equal(0, GameplayHost.Controllers.levelController.currentLevelProgression);

        // The revived run ends; replay goes to the menu with the score reset.
        GameManager.Instance!.DoGameOver();
        GameManager.Instance!.DoReplay();
        loads = Scenes.loadCount;
        Assert.True(host.StepUntil(() => Scenes.loadCount > loads, 200));
        host.Step(40);
        Assert.False(GlobalData.isInGamePlay);
        Assert.Equal(0, ScoreManager.score);
        Assert.False(GlobalData.isReviveTaken);
    }

    [Fact]
    public void AGroundContactAfterTheFinishDoesNotEndTheRunTwice()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        // The level is finished in mid-swing and the rope then released, so the hero reaches the
        // ground after the run has already ended.
        GameplayHost.Controllers.levelController.OnLevelFinish(true);
        GameplayHost.Player.EndSwing(true);
        // The body turning kinematic marks the landing; the limit is 20 seconds at 60 steps a
        // second.
        Assert.True(host.StepUntil(() => GameplayHost.Player.playerView.rb.isKinematic, 60 * 20), "the hero lands");
        host.Step(30);
        Assert.Equal(1, Count(host.Events(), AnalyticsService.GAME_OVER_SCENE));
        Assert.True(GameplayHost.Player.playerView.anim.GetBool(PlayerController.VICTORY));
    }

    [Fact]
    public void SlowMotionRestartsOnEachCall_AndTheStepComesBackWithFullSpeed()
    {
        using var host = new GameplayHost();
        var slow = GameplayHost.Controllers.gameplayController;
        // Read before the first call, since slow motion changes the step and the last assertion
        // needs the untouched value.
        float normal = GameTime.fixedDeltaTime;
        slow.DoSlowmotion();
        // Half a second of climbing at 0.5 per second takes the scale from 0.05 to about 0.3,
        // clearly above the 0.2 checked below.
        host.Step(30);
        float climbed = GameTime.timeScale;
        Assert.True(climbed > 0.2f);
        // Called in mid-climb: the scale must drop back to 0.05 instead of going on from where it
        // was.
        slow.DoSlowmotion();
        Assert.Equal(0.05f, GameTime.timeScale, 4);
        Assert.Equal(0.0025f, GameTime.fixedDeltaTime, 5);
        // From the last call the climb takes (1 − 0.05) × 2 s of real time.
        Assert.True(host.StepUntil(() => GameTime.timeScale >= 1f, (int)(1.95f * 60) + 2));
        Assert.Equal(normal, GameTime.fixedDeltaTime);
    }

    /// <summary>
    /// Notes the real time at which a one-second game-time wait ends. resumedAt stays at -1 until
    /// then, which is what the test polls for.
    /// </summary>
    private sealed class WaitOne : Behaviour
    {
        public float resumedAt = -1f;
        protected override void Start() => StartRoutine(Run());
        private System.Collections.IEnumerator Run()
        {
            yield return new WaitSeconds(1f);
            resumedAt = GameTime.realtimeSinceStartup;
        }
    }

    [Fact]
    public void AOneSecondWaitStartedWithSlowMotionLastsClearlyLongerInRealTime()
    {
        using var host = new GameplayHost();
        GameplayHost.Controllers.gameplayController.DoSlowmotion();
        float start = GameTime.realtimeSinceStartup;
        var waiter = new SceneObject("Waiter").AddComponent<WaitOne>();
        Assert.True(host.StepUntil(() => waiter.resumedAt > 0f, 600));
        // The wait counts scaled time. With a steady climb of 0.5 per second from 0.05, one scaled
        // second takes about 1.9 real seconds, so 1.3 leaves a wide margin.
        Assert.True(waiter.resumedAt - start > 1.3f, $"resumed after {waiter.resumedAt - start} s");
    }

    [Fact]
    public void TheCameraDropsForTheStartJump_WidensOnTheRope_AndNarrowsOnRelease()
    {
        using var host = new GameplayHost();
        var camera = GameplayHost.Controllers.cameraController;
        host.Play();
        host.Step();
        Assert.True(GameplayHost.Player.isSwinging);
        Assert.Equal(camera.normalRootRotation, camera.xRootRotation);
        // camera.fieldOfView is the value aimed for and changes at once; mainCamera.fieldOfView is
        // what is shown and follows over the next frames. That is why the shown value is checked
        // after 60 steps, with a margin of 10.
        Assert.Equal(camera.swingFov, camera.fieldOfView);
        host.Step(60);
        Assert.True(camera.mainCamera.fieldOfView > camera.swingFov - 10f);
        GameplayHost.Player.EndSwing(false);
        Assert.Equal(camera.lowFallRootRotation, camera.xRootRotation);
        Assert.Equal(camera.nonSwingFov, camera.fieldOfView);
        host.Step(60);
        Assert.True(camera.mainCamera.fieldOfView < camera.nonSwingFov + 10f);
    }

    [Fact]
    public void TheStartJumpAimsTheTiltHighAndDropsThePivot_WhenNoHookIsInReach()
    {
        using var host = new GameplayHost();
        var camera = GameplayHost.Controllers.cameraController;
        // Done before Play, because the start jump looks for a hook at that moment and takes the
        // high-fall tilt when it finds none.
        foreach (var hook in GameplayHost.Controllers.platformController.activeHooks) hook.gameObject.SetActive(false);
        host.Play();
        Assert.Equal(camera.HighFallRootRotation, camera.xRootRotation);
        Assert.True(GameplayHost.Player.playerView.anim.GetBool(PlayerController.START_FIRST_FALL));
        // The pivot moves over several frames, so its position is read after 70 steps and to one
        // decimal.
        host.Step(70);
        var root = camera.root.localPosition;
        Assert.Equal(-6.3f, root.Y, 1);
        Assert.Equal(-1.5f, root.Z, 1);
    }
}
