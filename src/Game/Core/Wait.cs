using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>Shared waits in scaled game time: slow motion stretches them in real time.</summary>
public static class Wait
{
    public static readonly WaitSeconds pointTwo = new(0.2f);
    public static readonly WaitSeconds point5 = new(0.5f);
    public static readonly WaitSeconds one = new(1f);
    public static readonly WaitSeconds two = new(2f);
}
