using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// The hero's scene object: body parts, rope, animator, and its contacts: the ground, fail triggers and
/// obstacles are the hero's own rules; an item it flies through applies its own (<see cref="TargetItemView.Enter"/>).
/// </summary>
public sealed class PlayerView : Behaviour
{
    public Animator anim = null!;
    public Rigidbody rb = null!;
    public SceneObject handJoints = null!;
    public LineRenderer ropeTrail = null!;
    public Transform ropeTrailTransform = null!;
    public KinematicVelocity kVelocity = null!;
    /// <summary>Points given by the ring entered last; 0 before the first ring and after each last ring.</summary>
    public int bonusCount;
    public MeshRenderer headMeshRenderer = null!;
    public MeshRenderer bodyMeshRenderer = null!;
    public MeshRenderer legMeshRenderer = null!;

    private static Controller Controllers => Controller.self!;
    private static PlayerController Player => Controllers.playerController;

    protected override void OnCollisionEnter(Collision contact)
    {
        if (contact.gameObject.layer != CONSTANT.DEFAULT_LAYER) return;
        rb.isKinematic = true;
        Tween.LocalRotate(transform, Vect.zero, 0.3f);
        anim.SetBool(Controllers.levelController.IsLevelSuccess() ? PlayerController.VICTORY : PlayerController.FALLEN, true);
        SoundManager.Instance?.HapticLight();
        if (!GlobalData.isGameOver) GameManager.Instance?.DoGameOver();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.layer)
        {
            case CONSTANT.RUBY_LAYER: EnterFailTrigger(); break;
            case CONSTANT.OBSTACLE_LAYER: EnterObstacle(other); break;
            case CONSTANT.PLATFORM_LAYER:
                var item = other.GetComponent<TargetItemView>();
                if (item != null && other.enabled) item.Enter(this, other);
                break;
        }
    }

    /// <summary>A fail trigger drops the hero off the rope; in the air it keeps its controls.</summary>
    private void EnterFailTrigger()
    {
        var c = Controllers;
        c.gameplayController.DoSlowmotion();
        c.playerController.EndSwing(true);
        c.cameraController.DoShake();
        Player.deadEffect.SetActive(true);
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.HapticFail();
        sound.PlaySound(sound.gameOver);
    }

    private void EnterObstacle(Collider other)
    {
        var c = Controllers;
        var player = c.playerController;
        c.gameplayController.DoSlowmotion();
        player.isFallen = true;
        player.EndSwing(true);
        c.cameraController.DoShake();
        player.deadEffect.SetActive(true);
        other.gameObject.SetActive(false);
        var sound = SoundManager.Instance;
        sound?.HapticFail();
        sound?.PlaySound(sound.blast);
        player.playerDestroyParticle.transform.position = other.transform.position;
        player.playerDestroyParticle.SetActive(true);
        sound?.StopBG(sound.gameplayBG);
    }
}
