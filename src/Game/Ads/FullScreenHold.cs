using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Ads;

/// <summary>
/// While a full-screen ad covers the screen the game's time and its music stop; both go on where they were
/// once the ad has closed. Time is held through the engine's one time scale, which leaves the game's pace
/// alone: a revive during the ad sets the pace to 1, and that is what runs once the ad lets go.
/// </summary>
public static class FullScreenHold
{
    /// <summary>What holds game time while an ad is up.</summary>
    private static readonly object TIME_HOLD = new();
    private static bool isHeld { get => GameState.Current.isFullScreenHeld; set => GameState.Current.isFullScreenHeld = value; }

    public static bool IsHeld => isHeld;

    public static void Take()
    {
        if (isHeld) return;
        isHeld = true;
        AudioListener.pause = true;
        GameTime.Hold(TIME_HOLD);
    }

    public static void Release()
    {
        if (!isHeld) return;
        isHeld = false;
        AudioListener.pause = false;
        GameTime.Release(TIME_HOLD);
    }
}
