using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>The unit direction in which the hero moved, sampled once per frame.</summary>
public sealed class KinematicVelocity : Behaviour
{
    private const float StillSquared = 0.00001f * 0.00001f;

    /// <summary>
    /// Unit direction of the latest measurable motion; zero only before the hero has moved at all. A frame
    /// in which no physics step ran (so the hero did not move) keeps the previous direction, so a release
    /// in the next step still flings along the swing instead of dropping dead.
    /// </summary>
    public Vector3 velocity;
    public Vector3 newpos;
    public Vector3 oldpos;

    protected override void Start() => oldpos = transform.position;

    protected override void Update()
    {
        newpos = transform.position;
        float dt = GameTime.deltaTime;
        var moved = newpos - oldpos;
        oldpos = newpos;
        if (dt <= 0f || moved.LengthSquared() < StillSquared) return;
        velocity = Vector3.Normalize(moved / dt);
    }
}
