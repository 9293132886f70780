using TetherGlide.Engine;
using TetherGlide.Game.Scene;

namespace TetherGlide.Desktop;

/// <summary>What both hosts do before the first frame and after the last one.</summary>
internal static class AppSetup
{
    public const string LogFileName = "tetherglide.log";
    public const string SettingsFileName = "settings.json";
    /// <summary>The stored 0-based level index the game reads at start.</summary>
    private const string LevelKey = "LEVEL_KEY";

    public static Engine.Engine Start(Options options)
    {
        var engine = new Engine.Engine();
        DataFolder.Use(options.dataDir ?? DataFolder.Default());
        Log.OpenFile(Path.Combine(DataFolder.path, LogFileName));
        Log.Info($"Tether Glide starting; data folder '{DataFolder.path}'.");
        Settings.Open(Path.Combine(DataFolder.path, SettingsFileName));
        if (options.level is int level) Settings.SetInt(LevelKey, level);
        Rand.Seed(options.seed);
        Screen.width = options.width;
        Screen.height = options.height;
        Scenes.Register(0, GameScene.Build);
        Scenes.LoadImmediately(0);
        if (options.scenario != null) ScreenScenario.Start(options.scenario);
        return engine;
    }

    /// <summary>Saves the settings and closes the log; safe to call more than once.</summary>
    public static void Shutdown()
    {
        Settings.Flush();
        Log.CloseFile();
    }
}
