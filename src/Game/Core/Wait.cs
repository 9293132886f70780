using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>
/// The shared waits of the game's timed routines, in scaled time: slow motion makes them last longer. A wait
/// is immutable, so one object serves every routine at once and no routine allocates its own.
/// </summary>
public static class Wait
{
    public static readonly WaitSeconds pointTwo = new(0.2f);
    public static readonly WaitSeconds point5 = new(0.5f);
    public static readonly WaitSeconds one = new(1f);
    public static readonly WaitSeconds two = new(2f);
}
