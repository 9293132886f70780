using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// Moves its transform's local position to a goal over a duration of scaled time, easing out like the
/// tweens do. It is reused for every move, so the rig's moves at each catch and release allocate nothing.
/// A new move replaces the one under way.
/// </summary>
public sealed class LocalGlide : Behaviour
{
    private Vector3 from, to;
    private float duration, elapsed;
    private bool moving;

    public bool isMoving => moving;

    public void MoveTo(Vector3 goal, float seconds)
    {
        from = transform.localPosition;
        to = goal;
        duration = seconds;
        elapsed = 0f;
        moving = seconds > 0f;
        if (!moving) transform.localPosition = goal;
    }

    public void MoveZ(float z, float seconds)
    {
        var p = transform.localPosition;
        MoveTo(new Vector3(p.X, p.Y, z), seconds);
    }

    protected override void Update()
    {
        if (!moving) return;
        elapsed += GameTime.deltaTime;
        float t = MathX.Clamp01(elapsed / duration);
        float eased = 1f - (1f - t) * (1f - t);
        transform.localPosition = Vector3.Lerp(from, to, eased);
        if (t >= 1f) moving = false;
    }
}
