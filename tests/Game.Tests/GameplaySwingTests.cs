/*
 * Plays the real scene through GameplayHost and checks the hero's states: swinging on a hook,
 * falling in control, or fallen and out of control. Most tests call Play, wait for the first
 * catch, and then either let FirstRelease carry the hero past the first target or end the swing by
 * hand with EndSwing. Its argument decides the outcome: false releases the hero still in control,
 * true knocks him out. Input is set through the static Input state and takes effect on the next
 * stepped frame, so a step must follow a tap or a pointer move before the result is read.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The hero's fall, catch, swing, steering and release, on the real scene.</summary>
public class GameplaySwingTests
{
    private static PlatformController Platforms => GameplayHost.Controllers.platformController;

    /// <summary>Plays from the start until the first target's last ring has released the hero.</summary>
    private static void FirstRelease(GameplayHost host)
    {
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10), "the first hook is caught");
        var last = Platforms.lastTarget!;
        GameplayHost.PointAt(last.transform.position.X);
        // StepUntil evaluates the condition before each frame, so the pointer is aimed again every
        // time. That is needed because PointAt turns a world x into a screen position, which no
        // longer fits once the view has changed.
        Assert.True(host.StepUntil(() =>
        {
            GameplayHost.PointAt(last.transform.position.X);
            return !GameplayHost.Player.isSwinging;
        }, 400), "the last ring releases the hero");
    }

    [Fact]
    public void TheFirstHookIsCaughtWithoutATap_LaterHooksOnlyAfterOne()
    {
        using var host = new GameplayHost();
        // Without Play the session stays in the menu, and no hook is caught however near it is.
        host.Step(5);
        Assert.False(GameplayHost.Player.isSwinging);
        FirstRelease(host);
        var player = GameplayHost.Player;
        Assert.True(player.isFalling);
        Assert.False(player.isTapped);
        Assert.False(player.isFallen);

        // In reach of the next hook, nothing happens until the player taps.
        Assert.True(host.StepUntil(() => Platforms.nearbyHook.Exists(), 200), "a hook comes into reach");
        // Three frames with a hook in reach and no tap must not start a swing; the same hook is
        // caught within two frames of the tap.
        host.Step(3);
        Assert.False(player.isSwinging);
        GameplayHost.Tap();
        host.Step(2);
        Assert.True(player.isSwinging);
    }

    [Fact]
    public void APressOnThePauseButtonWhileFalling_ArmsNoCatch_AndAfterResumeNoHookIsCaughtWithoutATap()
    {
        using var host = new GameplayHost();
        FirstRelease(host);
        var player = GameplayHost.Player;
        // The press lands on a button while the hero is falling. If it also counted as a gameplay
        // tap, isTapped would be set and the next hook would be caught after the resume without
        // the player asking for it.
        host.Tap(UI.Instance!.currentActivePage!.Find("Pause")!);
        Assert.True(GlobalData.isInPause);
        Assert.False(player.isTapped);

        host.Tap(PopUp.Instance!.submit);
        Assert.False(GlobalData.isInPause);
        Assert.True(GlobalData.isInGamePlay);
        Assert.False(player.isTapped);
        Assert.True(host.StepUntil(() => Platforms.nearbyHook.Exists(), 200), "a hook comes into reach");
        // Half a second with a hook in reach gives a wrongly armed catch time to show.
        host.Step(30);
        Assert.False(player.isSwinging);
    }

    [Theory]
    [InlineData(CONSTANT.DEFAULT_LAYER, true)]
    [InlineData(CONSTANT.EXCLUDE_DAY_NIGHT_LAYER, false)]
    [InlineData(CONSTANT.SPEED_LAYER, false)]
    public void OnlyASolidOnLayer0StopsTheFallAndEndsTheRun(int layer, bool stops)
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        // A knocked-out hero falls without catching another hook, so only the ledge can stop him.
        GameplayHost.Player.EndSwing(true);
        var hero = GameplayHost.Hero.position;
        var ledge = new SceneObject("Ledge") { layer = layer };
        // The ledge's top lies 2.5 below the hero (3 less half its height of 1). It reaches from
        // 10 behind him to 110 ahead, so his forward speed does not carry him past it before he
        // drops to its level.
        ledge.transform.position = new Vector3(hero.X, hero.Y - 3f, hero.Z + 50f);
        ledge.transform.localScale = new Vector3(40f, 1f, 120f);
        ledge.AddComponent<BoxCollider>();

        host.Step(90);
        float y = GameplayHost.Hero.position.Y;
        if (stops)
        {
            Assert.InRange(y, hero.Y - 3f, hero.Y);
            Assert.True(GlobalData.isGameOver);
        }
        else
        {
            // The ledge's underside is 3.5 below the start, so a drop of more than 6 means he went
            // through it.
            Assert.True(y < hero.Y - 6f, $"the hero fell on past the ledge (at {y}, ledge top {hero.Y - 2.5f})");
            Assert.False(GlobalData.isGameOver);
        }
    }

    [Fact]
    public void ATapWhileSwingingIsIgnored()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        GameplayHost.Tap();
        host.Step();
        // Ignored here means that the tap neither ends the swing nor clears isTapped.
        Assert.True(GameplayHost.Player.isTapped);
        Assert.True(GameplayHost.Player.isSwinging);
    }

    [Fact]
    public void ATapInTheAirWithNoHookInReachArmsTheCatchAndLevelsTheFall()
    {
        using var host = new GameplayHost();
        FirstRelease(host);
        var player = GameplayHost.Player;
        var camera = GameplayHost.Controllers.cameraController;
        // Take every hook out of reach for this test.
        foreach (var hook in Platforms.activeHooks) hook.gameObject.SetActive(false);
        // Inactive hooks do not count as in reach, but nearbyHook is only worked out again during
        // a frame.
        host.Step();
        Assert.False(Platforms.nearbyHook.Exists());
        var before = player.playerView.rb.velocity;
        GameplayHost.Tap();
        host.Step();
        Assert.True(player.isTapped);
        Assert.Equal(camera.lowFallRootRotation, camera.xRootRotation);
        Assert.False(player.playerView.anim.GetBool(PlayerController.FALL_HIGH));
        // No second impulse: only gravity changed the velocity over the frame.
        var after = player.playerView.rb.velocity;
        // Forward speed must stay the same, while the range on Y leaves room for gravity over a
        // single frame and would expose an upward push.
        Assert.Equal(before.Z, after.Z, 3);
        Assert.InRange(before.Y - after.Y, 0f, 0.5f);
    }

    [Fact]
    public void AReleaseFlingsForwardAndUp_EvenAfterAFrameWithoutAPhysicsStep()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        var player = GameplayHost.Player;
        // Swing on until just past the bottom, then let a frame pass without any physics step.
        host.StepUntil(() => GameplayHost.Hero.position.Z > Platforms.nearbyHook!.position.Z + 3f, 400);
        float step = GameTime.fixedDeltaTime;
        // A physics step of 0.5 s is 30 frames long, so the next frame normally passes without one
        // and the hero's body does not move. A velocity measured over that frame alone would be
        // zero and he would simply drop; the tracked velocity must survive it. The old step is put
        // back before the release.
        GameTime.fixedDeltaTime = 0.5f;
        host.Step();
        GameTime.fixedDeltaTime = step;
        Assert.NotEqual(Vector3.Zero, player.playerView.kVelocity.velocity);
        player.EndSwing(false);
        var v = player.playerView.rb.velocity;
        Assert.True(player.isFalling);
        Assert.False(player.isFallen);
        Assert.True(v.Z > 40f, $"flung forward, not dropped: {v}");
        Assert.True(v.Y > 0f, $"released on the way up: {v}");
        // The fling's sideways part is the unscaled x of the unit direction.
        Assert.InRange(MathF.Abs(v.X), 0f, 1f / player.playerView.rb.mass);
        Assert.False(player.playerView.anim.GetBool(PlayerController.START_FIRST_FALL));
    }

    /// <summary>
    /// The roll has the opposite sign to the hook's x: a hook at -2.5 gives +15 degrees, one at 2.5
    /// gives -15.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 15f)]
    [InlineData(2.5f, -15f)]
    public void TheHeroHangsRolledAwayFromTheSideOfItsHook(float hookX, float roll)
    {
        using var host = new GameplayHost();
        var hook = Platforms.startPlatformView.hooks[0];
        var p = hook.localPosition;
        hook.localPosition = new Vector3(hookX, p.Y, p.Z);
        host.Play();
        host.Step();
        Assert.True(GameplayHost.Player.isSwinging);
        Assert.Same(hook, GameplayHost.Hero.parent);
        // Comparing the hero's turned x axis with that of the expected pose gives one angle in
        // degrees, which avoids comparing Euler values that can differ for the same rotation.
        float off = MathX.Angle(Vector3.Transform(Vector3.UnitX, GameplayHost.Hero.localRotation),
            Vector3.Transform(Vector3.UnitX, MathX.Euler(115f, 0f, roll)));
        Assert.InRange(off, 0f, 0.5f);
        // The poses with +15 and -15 degrees of roll have x axes 30 degrees apart, so a hero
        // rolled the wrong way would fail this check clearly.
        float other = MathX.Angle(Vector3.Transform(Vector3.UnitX, GameplayHost.Hero.localRotation),
            Vector3.Transform(Vector3.UnitX, MathX.Euler(115f, 0f, -roll)));
        Assert.True(other > 20f);
    }

    [Fact]
    public void SteeringFollowsThePointer_AndKeepsTheLastPositionWithTheFingerUp()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        host.Step(30);
        GameplayHost.PointAt(3f);
        host.Step();
        Assert.InRange(GameplayHost.Hero.position.X, 2.5f, 3.5f);
        // No new pointer input: the hero keeps following the last pointer position's projection.
        var pointer = Input.mousePosition;
        host.Step(10);
        var cam = GameplayHost.Controllers.cameraController.mainCamera;
        // The projection is computed again after the ten frames, with the camera as it now stands,
        // because the hero follows the pointer's place on screen and not the world x of 3 aimed at
        // earlier.
        float projected = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, GameplayHost.Player.mousePosZ)).X;
        Assert.Equal(projected, GameplayHost.Hero.position.X, 1);
        // The camera's parent stays at x 0 while the hero is off to the side, so steering does not
        // shift the view sideways and move the pointer's own projection.
        Assert.Equal(0f, GameplayHost.Controllers.cameraController.cameraParent.position.X);
    }

    [Fact]
    public void AKnockedOutHeroNoLongerSteersTapsOrCatches()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        var player = GameplayHost.Player;
        player.EndSwing(true);
        Assert.True(player.isFallen);
        float x = GameplayHost.Hero.position.X;
        // The pointer goes 3 units aside and a tap is made, so steering or arming a catch would
        // show up as a changed x or a set isTapped.
        GameplayHost.PointAt(x + 3f);
        GameplayHost.Tap();
        host.Step(40);
        Assert.Equal(x, GameplayHost.Hero.position.X, 3);
        Assert.False(player.isTapped);
        Assert.False(player.isSwinging);
    }

    [Fact]
    public void TheGroundEndsTheRun_ButSolidsOnOtherLayersDoNot()
    {
        using var host = new GameplayHost();
        FirstRelease(host);
        var hero = GameplayHost.Hero.position;
        var slab = new SceneObject("Slab") { layer = 12 };
        // The slab lies 3 below the hero and spans from 14 behind him to 26 ahead, across his
        // falling path, yet touching it must leave the run going.
        slab.transform.position = hero + new Vector3(0f, -3f, 6f);
        slab.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 40f);
        host.Step(40);
        Assert.False(GlobalData.isGameOver);
        Assert.True(GlobalData.isInGamePlay);

        Assert.True(host.StepUntil(() => GlobalData.isGameOver, 1200), "the street ends the run");
        Assert.True(GameplayHost.Player.playerView.rb.isKinematic);
        // The run ends at the moment of contact, but the FALLEN flag is read only 30 frames later,
        // which allows for a delay before it is set.
        host.Step(30);
        Assert.True(GameplayHost.Player.playerView.anim.GetBool(PlayerController.FALLEN));
    }

    /// <summary>
    /// Places a trigger box on RUBY_LAYER, centred the given distance ahead of the hero. It is 30
    /// wide and high so that he cannot miss it, and 2 deep: a distance of 1.5 puts its near face
    /// 0.5 ahead of him, and 0 puts him inside it.
    /// </summary>
    private static void LaserAhead(float distance)
    {
        var laser = new SceneObject("TestLaser") { layer = CONSTANT.RUBY_LAYER };
        laser.transform.position = GameplayHost.Hero.position + new Vector3(0f, 0f, distance);
        var box = laser.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(30f, 30f, 2f);
    }

    [Fact]
    public void AFailTriggerInTheAirLeavesTheHeroInControl()
    {
        using var host = new GameplayHost();
        FirstRelease(host);
        var player = GameplayHost.Player;
        LaserAhead(1.5f);
        host.Step(3);
        // In the air the hit brings slow motion and the dead effect but does not set isFallen, so
        // the tap that follows can still arm a catch.
        Assert.True(GameplayHost.Controllers.gameplayController.isSlowmotion);
        Assert.True(player.deadEffect.activeSelf);
        Assert.False(player.isFallen);
        Assert.True(player.isFalling);
        GameplayHost.Tap();
        host.Step();
        Assert.True(player.isTapped);
    }

    [Fact]
    public void AFailTriggerOnTheRopeDropsTheHeroOff()
    {
        using var host = new GameplayHost();
        host.Play();
        host.StepUntil(() => GameplayHost.Player.isSwinging, 10);
        host.Step(20);
        LaserAhead(0f);
        host.Step(2);
        var player = GameplayHost.Player;
        // On the rope the same trigger ends the swing as a knock-out. The parent must be cleared
        // too, since a swinging hero is a child of his hook and would otherwise go on moving with
        // it.
        Assert.False(player.isSwinging);
        Assert.True(player.isFallen);
        Assert.Null(GameplayHost.Hero.parent);
    }

    [Fact]
    public void AStoredPartOutsideItsListIsWornAsPartZeroWithALogLine()
    {
        // The value is stored through beforeLoad because the hero's parts are read once the scene
        // is loaded; by then the settings file is open and the index already in place.
        using var host = new GameplayHost(beforeLoad: () => Settings.SetInt(PlayerController.HEAD_KEY, 99));
        host.Step(2);
        var view = GameplayHost.Player.playerView;
        Assert.Same(GameplayHost.Player.headMeshes[0], view.headMeshRenderer.mesh);
        Assert.Equal("H_base", view.headMeshRenderer.mesh!.name);
        Assert.Contains(Log.Lines, l => l.Contains("Stored part index 99") && l.Contains("headKey"));
    }

    [Theory]
    [InlineData(PlayerController.HEAD_KEY, 2, "H_helmet")]
    [InlineData(PlayerController.BODY_KEY, 1, "T_jacket")]
    [InlineData(PlayerController.LEG_KEY, 4, "L_robot")]
    public void TheHeroWearsTheStoredParts(string key, int index, string part)
    {
        using var host = new GameplayHost(beforeLoad: () => Settings.SetInt(key, index));
        host.Step(2);
        var view = GameplayHost.Player.playerView;
        // The three worn meshes are gathered into one list so that a single check serves the head,
        // body and leg cases.
        var worn = new[] { view.headMeshRenderer.mesh!.name, view.bodyMeshRenderer.mesh!.name, view.legMeshRenderer.mesh!.name };
        Assert.Contains(part, worn);
    }
}
