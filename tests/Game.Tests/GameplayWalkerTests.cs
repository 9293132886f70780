/*
 * Drives the keyboard-controlled walker on a bare engine, with held keys and fixed frames of 1/60
 * s. One frame runs before any key is set, so the behaviours have started; the keys then stay down
 * while frames are counted and the transform and animator flags are read.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

public class GameplayWalkerTests
{
    [Theory]
    [InlineData(false, false, "inIdle", 0f)]
    [InlineData(false, true, "inWalk", 4.5f)]
    [InlineData(true, true, "inRun", 9f)]
    [InlineData(true, false, "inRun", 0f)]
    public void ShiftRunsArrowsWalkAndExactlyOneFlagIsSet(bool shift, bool up, string flag, float unitsPerSecond)
    {
        var engine = Runtime.FreshStart();
        var walker = new SceneObject("Walker");
        var anim = walker.AddComponent<Animator>();
        walker.AddComponent<AnimationController>().anim = anim;
        walker.AddComponent<PlayerBehaviour>();
        engine.Frame(1 / 60f);

        Input.SetKey(Key.LeftShift, shift);
        Input.SetKey(Key.Up, up);
        // 60 frames make one second, so the final Z equals the speed: 4.5 walking, 9 running, and
        // 0 when shift is held without an arrow.
        for (int i = 0; i < 60; i++) engine.Frame(1 / 60f);

        foreach (var f in new[] { "inIdle", "inWalk", "inRun" }) Assert.Equal(f == flag, anim.GetBool(f));
        Assert.Equal(unitsPerSecond, walker.transform.position.Z, 2);
    }

    [Fact]
    public void HorizontalTurnsAboutTheUpAxis()
    {
        var engine = Runtime.FreshStart();
        var walker = new SceneObject("Walker");
        walker.AddComponent<PlayerBehaviour>();
        engine.Frame(1 / 60f);
        Input.SetKey(Key.Right, true);
        for (int i = 0; i < 10; i++) engine.Frame(1 / 60f);
        // 50 degrees over 10 frames is 5 per frame, or 300 per second; turning alone must not move
        // the walker.
        Assert.Equal(50f, walker.transform.eulerAngles.Y, 1);
        Assert.Equal(Vector3.Zero, walker.transform.position);
    }
}
