using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>One building block of the street: its hooks and its length along z. Retires itself once passed.</summary>
public sealed class PlatformView : Behaviour
{
    public const float RetireDistance = 100f;

    public Transform[] hooks = [];
    /// <summary>Length along z.</summary>
    public float size;
    /// <summary>Obstacles the hero can knock away; a platform coming back from the pool shows them again.</summary>
    public SceneObject[] obstacles = [];

    protected override void OnEnable()
    {
        for (int i = 0; i < obstacles.Length; i++) obstacles[i].SetActive(true);
    }

    protected override void Update()
    {
        var c = Controller.self;
        if (c == null) return;
        float heroZ = c.playerController.playerView.transform.position.Z;
        if (heroZ > transform.position.Z + size + RetireDistance) c.platformController.Deactivate(this);
    }
}
