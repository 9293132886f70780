using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

public sealed class CameraController : Behaviour
{
}
