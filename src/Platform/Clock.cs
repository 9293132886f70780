namespace TetherGlide.Platform;

/// <summary>The wall clock. Local time: the game stores the moments of its timed offers as local date and time.</summary>
public interface IClock
{
    DateTime now { get; }
}
