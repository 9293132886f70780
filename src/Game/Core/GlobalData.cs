using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>Session flags. Kept in the <see cref="GameState"/>, so they outlive scene reloads; all false at a fresh start.</summary>
public static class GlobalData
{
    public static bool isInGamePlay
    {
        get => GameState.Current.isInGamePlay;
        set
        {
            GameState.Current.isInGamePlay = value;
            // During a run the keys are the game's: Space and Enter tap, the arrows steer.
            Runtime.Current!.ui.focus.playing = value;
        }
    }
    public static bool isGameOver { get => GameState.Current.isGameOver; set => GameState.Current.isGameOver = value; }
    public static bool isToMove { get => GameState.Current.isToMove; set => GameState.Current.isToMove = value; }
    public static bool isReviveTaken { get => GameState.Current.isReviveTaken; set => GameState.Current.isReviveTaken = value; }
    public static bool isInPause { get => GameState.Current.isInPause; set => GameState.Current.isInPause = value; }
    public static bool isInPurchasePage { get => GameState.Current.isInPurchasePage; set => GameState.Current.isInPurchasePage = value; }
    public static bool isToShowGameOverUI { get => GameState.Current.isToShowGameOverUI; set => GameState.Current.isToShowGameOverUI = value; }
}
