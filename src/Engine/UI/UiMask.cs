namespace TetherGlide.Engine;

/// <summary>Clips everything below this element to its rectangle, for drawing and for the pointer alike.</summary>
public sealed class UiMask : Component
{
    protected internal override void OnCreated() => UiRect.Of(gameObject);
}
