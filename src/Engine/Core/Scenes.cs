namespace TetherGlide.Engine;

/// <summary>One engine's registered scenes (<see cref="Runtime.scenes"/>): builder functions by index.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, Action> builders = new();

    public void Register(int index, Action build) => builders[index] = build;

    public bool Has(int index) => builders.ContainsKey(index);

    internal Action? Builder(int index) => builders.TryGetValue(index, out var b) ? b : null;
}

/// <summary>
/// Scenes are builder functions. Loading one destroys every object that is not marked to survive loads,
/// builds the scene anew and tells the surviving behaviours. A requested load happens at the end of the frame.
/// </summary>
public static class Scenes
{
    public static void Register(int index, Action build) => Runtime.Running.scenes.Register(index, build);

    public static bool Has(int index) => Runtime.Running.scenes.Has(index);

    /// <summary>Asks for scene <paramref name="index"/> to be loaded at the end of this frame.</summary>
    public static void Load(int index) => Runtime.Running.RequestLoad(index);

    /// <summary>Loads at once; for hosts and tests outside a frame.</summary>
    public static void LoadImmediately(int index) => Runtime.Running.LoadScene(index);

    /// <summary>Number of scene loads so far in this engine.</summary>
    public static int loadCount => Runtime.Running.sceneLoads;
}
