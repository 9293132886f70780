using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>Sets the frame rate the host aims for when its object is created.</summary>
public sealed class FPSHandler : Behaviour
{
    public int fps = 60;

    protected override void Awake() => GameTime.targetFrameRate = fps;
}
