/*
 * Checks that extra steering keys move the pointer at the arrows' speed and that keys with a job
 * are refused as bindings.
 */
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

/// <summary>Keys a player adds steer beside the arrows; only keys without a job of their own can be added.</summary>
public class InputBindingTests
{
    private readonly Runtime engine = Runtime.FreshStart();

    [Theory]
    [InlineData(Key.L, 1)]
    [InlineData(Key.J, -1)]
    [InlineData(Key.B, 0)]
    public void AnAddedSteeringKey_MovesThePointerLikeAnArrow(Key held, int direction)
    {
        engine.input.extraRight = Key.L;
        engine.input.extraLeft = Key.J;
        // Starting in the middle leaves room to move either way, and the frame after it settles
        // the position before the key goes down.
        Input.SetPointerPosition(new Vector2(Screen.width / 2f, 100));
        engine.Frame(1 / 60f);
        Input.SetKey(held, true);
        engine.Frame(0.1f);
        float moved = Input.mousePosition.X - Screen.width / 2f;
        // The distance is speed in screen widths per second times width times 0.1 s; the unbound B
        // must give 0.
        Assert.Equal(direction * InputState.SteerWidthsPerSecond * Screen.width * 0.1f, moved, 2);
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Q, false)]
    [InlineData(Key.R, false)]
    [InlineData(Key.X, false)]
    [InlineData(Key.C, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Tab, false)]
    [InlineData(Key.B, true)]
    [InlineData(Key.Backspace, true)]
    public void OnlyKeysWithoutAJob_AreBindable(Key key, bool bindable) => Assert.Equal(bindable, InputState.IsBindable(key));
}
