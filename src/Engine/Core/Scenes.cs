namespace TetherGlide.Engine;

/// <summary>
/// Scenes are builder functions. Loading one destroys every object that is not marked to survive loads,
/// builds the scene anew and tells the surviving behaviours. A requested load happens at the end of the frame.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<int, Action> builders = new();

    public static void Register(int index, Action build) => builders[index] = build;

    internal static void Clear() => builders.Clear();

    public static bool Has(int index) => builders.ContainsKey(index);

    internal static Action? Builder(int index) => builders.TryGetValue(index, out var b) ? b : null;

    /// <summary>Asks for scene <paramref name="index"/> to be loaded at the end of this frame.</summary>
    public static void Load(int index) => Current().RequestLoad(index);

    /// <summary>Loads at once; for hosts and tests outside a frame.</summary>
    public static void LoadImmediately(int index) => Current().LoadScene(index);

    /// <summary>Number of scene loads so far in this engine.</summary>
    public static int loadCount => Current().sceneLoads;

    private static Runtime Current() => Runtime.Current ?? throw new InvalidOperationException("No engine is running.");
}
