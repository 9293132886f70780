using TetherGlide.Engine;
using TetherGlide.Game.Scene;

namespace TetherGlide.Desktop;

/// <summary>What both hosts do before the first frame and after the last one.</summary>
internal static class AppSetup
{
    public static Engine.Engine Start(Options options)
    {
        var engine = new Engine.Engine();
        Rand.Seed(options.seed);
        Screen.width = options.width;
        Screen.height = options.height;
        Scenes.Register(0, GameScene.Build);
        Scenes.LoadImmediately(0);
        return engine;
    }

    public static void Shutdown()
    {
    }
}
