namespace TetherGlide.Engine;

public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>A solid contact as seen from one side.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public SceneObject gameObject => collider.gameObject;
}
