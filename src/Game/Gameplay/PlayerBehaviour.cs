using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// A stand-alone keyboard walker that takes no part in the swing game: arrows or WASD turn and walk it,
/// left Shift runs. The engine has no character controller, so it moves its own transform along its
/// forward axis at the current speed per second.
/// </summary>
public sealed class PlayerBehaviour : Behaviour
{
    private AnimationController controller = null!;

    protected override void Start()
    {
        controller = GetComponent<AnimationController>() ?? gameObject.AddComponent<AnimationController>();
        controller.speed = 5f;
        controller.speedRun = 9f;
        controller.speedWalk = 4.5f;
        controller.rotateSpeed = 5f;
    }

    protected override void Update()
    {
        float horizontal = Input.GetAxis("Horizontal");
        float vertical = Input.GetAxis("Vertical");
        if (Input.GetKey(Key.LeftShift))
        {
            controller.speed = controller.speedRun;
            controller.PlayAnimation(AnimationController.State.Run);
        }
        else
        {
            controller.speed = controller.speedWalk;
            controller.PlayAnimation(horizontal != 0 || vertical != 0 ? AnimationController.State.Walk : AnimationController.State.Idle);
        }
        transform.Rotate(new Vector3(0, horizontal * controller.rotateSpeed, 0));
        transform.position += transform.forward * (controller.speed * vertical * GameTime.deltaTime);
    }
}
