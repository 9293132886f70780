using TetherGlide.Engine;

namespace TetherGlide.Game.Tests;

/// <summary>
/// A new engine for a test. Objects of the previous test's engine are torn down first: class-wide registries
/// would otherwise still hold them as live instances.
/// </summary>
internal static class Fresh
{
    public static Engine.Engine Engine()
    {
        var old = TetherGlide.Engine.Engine.Current;
        if (old != null)
        {
            foreach (var root in old.Roots.ToArray()) SceneObject.Destroy(root);
            old.Frame(0f);
        }
        return new Engine.Engine();
    }
}
