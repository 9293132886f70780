using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>A missile: aims at the hero once at launch, flies straight, and returns to its pool after 3 s.</summary>
public sealed class MissileView : Behaviour
{
    private const float LifeSeconds = 3f;

    /// <summary>The ring drawn round the nose, as wide as the missile's reach: what a player keeps clear of.</summary>
    public MeshRenderer? marker;

    /// <summary>The missile's life fraction, 0 to 1.</summary>
    public float timeDeacctivate;

    protected override void OnEnable()
    {
        timeDeacctivate = 0f;
        var c = Controller.self;
        if (c != null) transform.LookAt(c.playerController.playerView.transform.position, System.Numerics.Vector3.UnitY);
    }

    // A missile still in flight when the boss leaves goes back to its pool rather than waiting, frozen, for
    // the boss to return.
    protected override void OnDisable()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        var c = Controller.self;
        if (c == null) return;
        // Per frame, not per second: the step is tied to the frame as the game was tuned. Scaled by the time
        // scale all the same, so a paused game (or a full-screen ad) does not let a missile fly on into a hero
        // that cannot move, and slow motion slows it with everything else.
        transform.position += transform.forward * (c.bossController.missileSpeed * GameTime.timeScale);
        if (timeDeacctivate < 1f) timeDeacctivate += GameTime.deltaTime / LifeSeconds;
        else
        {
            timeDeacctivate = 0f;
            gameObject.SetActive(false);
        }
    }
}
