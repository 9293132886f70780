using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Core;

/// <summary>The scene's registry of the six gameplay controllers, wired when the scene is built.</summary>
public sealed class Controller : Behaviour
{
    /// <summary>The live scene's registry; empty once its scene has been unloaded.</summary>
    public static Controller? self => Registry.Get<Controller>();

    public PlayerController playerController = null!;
    public CameraController cameraController = null!;
    public PlatformController platformController = null!;
    public GameplayController gameplayController = null!;
    public LevelController levelController = null!;
    public BossController bossController = null!;

    protected override void Awake() => Registry.Claim(this);
}
