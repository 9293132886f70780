using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Motion;

/// <summary>Turns a quick press-drag-release of the primary pointer into one of four swipe directions.</summary>
public sealed class SwipeGesture : Behaviour
{
    /// <summary>(direction "right" / "left" / "up" / "down", swipe rotation, player rotate direction), Euler degrees.</summary>
    public static event Action<string, Vector3, Vector3>? OnSwipe
    {
        add => GameState.Current.onSwipe += value;
        remove => GameState.Current.onSwipe -= value;
    }

    public Vector2 startPos;
    public Vector2 endPos;
    public float startTime;
    /// <summary>Pixels per second.</summary>
    public float minVelocity = 500f;
    /// <summary>Pixels.</summary>
    public float minSwipeDistance = 20f;
    public Vector2 mXAxis = new(1, 0);
    public Vector2 mYAxis = new(0, 1);
    /// <summary>Degrees either side of an axis that still count as along it.</summary>
    public float angleRange = 45f;

    protected override void Update()
    {
        if (GameState.Current.onSwipe == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            startPos = Input.mousePosition;
            startTime = GameTime.time;
        }
        if (Input.GetMouseButtonUp(0))
        {
            endPos = Input.mousePosition;
            Classify(endPos - startPos, GameTime.time - startTime);
        }
    }

    private void Classify(Vector2 swipe, float seconds)
    {
        float distance = swipe.Length();
        // A press and release within one frame has no duration: it counts as fast as can be.
        float velocity = seconds > 0 ? distance / seconds : float.PositiveInfinity;
        if (!(velocity > minVelocity && distance > minSwipeDistance)) return;

        var v = swipe / distance;
        float a = AngleTo(v, mXAxis);
        if (a < angleRange) Raise("right", new Vector3(0, 0, -90), new Vector3(0, 0, -90));
        else if (180f - a < angleRange) Raise("left", new Vector3(0, 0, 90), new Vector3(0, 0, 90));
        else
        {
            float b = AngleTo(v, mYAxis);
            if (b < angleRange) Raise("up", new Vector3(90, 0, 0), Vector3.Zero);
            else if (180f - b < angleRange) Raise("down", new Vector3(-90, 0, 0), new Vector3(0, 0, 180));
        }
    }

    // The dot product of two unit vectors can stray past ±1 by rounding; clamp so acos stays defined.
    private static float AngleTo(Vector2 unit, Vector2 axis)
        => MathF.Acos(Math.Clamp(Vector2.Dot(unit, axis), -1f, 1f)) * 57.29578f;

    private static void Raise(string direction, Vector3 swipeRotation, Vector3 playerRotateDirection)
        => GameState.Current.onSwipe?.Invoke(direction, swipeRotation, playerRotateDirection);
}
