using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>
/// The singleton convention: one slot per type in the current <see cref="GameState"/>; the first live instance
/// wins, and a destroyed one counts as empty.
/// </summary>
public static class Registry
{
    /// <summary>Puts <paramref name="candidate"/> in its type's slot when the slot is empty; true when it did.</summary>
    public static bool Claim<T>(T candidate) where T : class, IAlive
    {
        var slots = GameState.Current.slots;
        if (slots.TryGetValue(typeof(T), out var held) && held.Exists()) return false;
        slots[typeof(T)] = candidate;
        return true;
    }

    /// <summary>Puts <paramref name="candidate"/> in its type's slot whatever it held.</summary>
    public static void Set<T>(T candidate) where T : class, IAlive => GameState.Current.slots[typeof(T)] = candidate;

    /// <summary>Empties the slot of <typeparamref name="T"/> if it holds <paramref name="holder"/>.</summary>
    public static void Release<T>(T holder) where T : class, IAlive
    {
        var slots = GameState.Current.slots;
        if (slots.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, holder)) slots.Remove(typeof(T));
    }

    /// <summary>The live holder of the slot of <typeparamref name="T"/>; null when empty or destroyed.</summary>
    public static T? Get<T>() where T : class, IAlive =>
        GameState.Current.slots.TryGetValue(typeof(T), out var held) && held.Exists() ? (T)held : null;
}
