using TetherGlide.Engine;

namespace TetherGlide.Game.UI;

/// <summary>The stored values the screens show directly.</summary>
internal static class Stored
{
    public const string VIRTUAL_CURRENCY = "VIRTUAL_CURRENCY";
    public const string LEVEL_KEY = "LEVEL_KEY";

    public static int Balance() => Settings.GetInt(VIRTUAL_CURRENCY);

    public static int LevelIndex() => Settings.GetInt(LEVEL_KEY);
}
