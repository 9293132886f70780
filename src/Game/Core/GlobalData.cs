namespace TetherGlide.Game.Core;

/// <summary>Session flags. Class-wide, so they outlive scene reloads; all false at process start.</summary>
public static class GlobalData
{
    public static bool isInGamePlay;
    public static bool isGameOver;
    public static bool isToMove;
    public static bool isReviveTaken;
    public static bool isInPause;
    public static bool isInPurchasePage;
    public static bool isToShowGameOverUI;

    /// <summary>Back to the process-start state; for hosts that run several games in one process.</summary>
    public static void Reset()
    {
        isInGamePlay = isGameOver = isToMove = isReviveTaken = false;
        isInPause = isInPurchasePage = isToShowGameOverUI = false;
        Store.StoreManager.ResetAppState();
    }
}
