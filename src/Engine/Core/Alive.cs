using System.Diagnostics.CodeAnalysis;

namespace TetherGlide.Engine;

/// <summary>Anything the engine can destroy: destroyed objects stay reachable from stale references.</summary>
public interface IAlive
{
    bool IsAlive { get; }
}

public static class Alive
{
    /// <summary>
    /// The one emptiness test for references to engine objects: unset or destroyed both count as absent.
    /// Registries rely on it so that a reloaded scene's objects replace the destroyed ones.
    /// </summary>
    public static bool Exists<T>([NotNullWhen(true)] this T? target) where T : class, IAlive
        => target is not null && target.IsAlive;
}
