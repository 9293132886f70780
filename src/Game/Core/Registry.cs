using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>The singleton convention: the first live instance wins; a destroyed one counts as empty.</summary>
public static class Registry
{
    /// <summary>Stores <paramref name="candidate"/> in <paramref name="slot"/> when the slot is empty; true when it did.</summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : class, IAlive
    {
        if (slot.Exists()) return false;
        slot = candidate;
        return true;
    }
}
