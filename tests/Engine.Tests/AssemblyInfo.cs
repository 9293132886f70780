namespace TetherGlide.Engine.Tests;

/// <summary>
/// Tests run side by side: each makes its own engine and game state (a new runtime is a fresh start), found
/// through the flow of work that made it. The few tests that change something of the whole process (a real
/// window, environment variables, where log lines go) join this collection, which runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
