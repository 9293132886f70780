using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>
/// The one fresh start of the app that every host and every test uses. The game's class-wide values live in the
/// <see cref="GameState"/> of the current engine, so a new engine is a fresh game too; a scene reload keeps both.
/// </summary>
public static class AppState
{
    /// <summary>A fresh start of the app: a new engine, and with it a new game state. Returns the new engine.</summary>
    public static Runtime Reset() => Runtime.FreshStart();
}
