namespace TetherGlide.Engine;

/// <summary>Bodies, colliders and contacts. One step integrates, detects and delivers callbacks.</summary>
public sealed class PhysicsWorld(Engine engine)
{
    internal Engine engine { get; } = engine;

    internal void Step(float dt)
    {
    }
}
