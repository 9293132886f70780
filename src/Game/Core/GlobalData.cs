namespace TetherGlide.Game.Core;

/// <summary>Session flags. Class-wide, so they outlive scene reloads; all false at a fresh start (<see cref="AppState"/>).</summary>
public static class GlobalData
{
    public static bool isInGamePlay;
    public static bool isGameOver;
    public static bool isToMove;
    public static bool isReviveTaken;
    public static bool isInPause;
    public static bool isInPurchasePage;
    public static bool isToShowGameOverUI;

    internal static void ResetForFreshStart()
    {
        isInGamePlay = isGameOver = isToMove = isReviveTaken = false;
        isInPause = isInPurchasePage = isToShowGameOverUI = false;
    }
}
