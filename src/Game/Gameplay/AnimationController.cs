/*
 * Drives an animator through three flags: Awake secures the animator, then PlayAnimation clears
 * all three and sets one.
 */
using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>The walking figure's animator flags: exactly one of idle, walk and run is set.</summary>
public sealed class AnimationController : Behaviour
{
    public enum State { Walk = 0, Run = 1, Idle = 2 }

    public Animator anim = null!;
    public float speed;
    public float speedRun;
    public float speedWalk;
    public float rotateSpeed;

    protected override void Awake()
    {
        // An animator already wired is kept; one is added only when the object has none.
        if (!anim.Exists()) anim = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
    }

    public void PlayAnimation(State state)
    {
        anim.SetBool("inRun", false);
        anim.SetBool("inWalk", false);
        anim.SetBool("inIdle", false);
        // Any state but Walk or Run sets inIdle.
        anim.SetBool(state switch { State.Walk => "inWalk", State.Run => "inRun", _ => "inIdle" }, true);
    }
}
