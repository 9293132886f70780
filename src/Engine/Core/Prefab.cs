namespace TetherGlide.Engine;

/// <summary>
/// A named factory for an object tree. Instantiating builds a fresh tree whose root bears exactly the
/// prefab's name; the tree's behaviours are created only once the whole tree is built and configured.
/// </summary>
public sealed class Prefab(string name, Func<SceneObject> build)
{
    public string name { get; } = name;

    public SceneObject Instantiate(Transform? parent = null)
    {
        var engine = Runtime.Current ?? throw new InvalidOperationException("No engine is running.");
        using (engine.Building())
        {
            var root = build();
            root.name = name;
            if (parent != null) root.transform.SetParent(parent, false);
            return root;
        }
    }

    public override string ToString() => name;
}

/// <summary>Prefabs reachable by path in the current engine, as the game's asset folders would be.</summary>
public static class Resources
{
    public static void Register(string path, Prefab prefab) => Runtime.Running.resources[path] = prefab;

    public static Prefab? Load(string path) => Runtime.Running.resources.TryGetValue(path, out var p) ? p : null;
}
