namespace TetherGlide.Engine;

/// <summary>Advances the running tweens once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    internal void Advance(float dt)
    {
    }
}
