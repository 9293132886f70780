/*
 * Reads the coin balance and the zero-based level index from the settings on every call, the index
 * passed through LevelController.Bounded.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Screens;

/// <summary>The stored values the screens show directly.</summary>
internal static class Stored
{
    public static int Balance() => Settings.GetInt(StoreManager.DEFAULT_VIRTUAL_CURENCY);

    public static int LevelIndex() => LevelController.Bounded(Settings.GetInt(LevelController.LEVEL_KEY));
}
