namespace TetherGlide.Engine;

/// <summary>Routes the pointer to the canvases: hit testing from the top canvas down, clicks and drags.</summary>
public sealed class UiSystem(Engine engine)
{
    internal Engine engine { get; } = engine;

    internal void Process()
    {
    }
}
