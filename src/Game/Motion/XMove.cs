using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>
/// Slides its object along the parent's x axis at 1 / <see cref="moveDuration"/> units per second, turning at
/// <see cref="maxX"/> and <see cref="minX"/>. With the two equal (the defaults) it reaches 2 and then jitters
/// about it; a back-and-forth between two points needs <see cref="minX"/> below <see cref="maxX"/>.
/// </summary>
public sealed class XMove : Behaviour
{
    public float moveDuration = 1f;
    public float maxX = 2f;
    public float minX = 2f;
    /// <summary>+1 or −1.</summary>
    public int moveDirection = 1;

    protected override void Update()
    {
        var p = transform.localPosition + new Vector3(moveDirection * GameTime.deltaTime / moveDuration, 0, 0);
        transform.localPosition = p;
        if (p.X >= maxX) moveDirection = -1;
        if (p.X <= minX) moveDirection = 1; // checked second, so it wins when both hold
    }
}
