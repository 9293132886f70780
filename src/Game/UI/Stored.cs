/*
 * Reads both values through Settings on each call and holds no copy, so there is nothing here to
 * refresh.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.UI;

/// <summary>The stored values the screens show directly.</summary>
internal static class Stored
{
    public const string VIRTUAL_CURRENCY = "VIRTUAL_CURRENCY";

    public static int Balance() => Settings.GetInt(VIRTUAL_CURRENCY);

    public static int LevelIndex() => Settings.GetInt(LevelController.LEVEL_KEY);
}
