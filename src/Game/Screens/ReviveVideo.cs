namespace TetherGlide.Game.Screens;

/// <summary>
/// Where the revive panel asks for a rewarded video. No ad service exists yet, so no video is ever ready and
/// the panel is never offered; the ad service sets both members when it starts.
/// </summary>
public static class ReviveVideo
{
    public static Func<bool> isReady = () => false;

    /// <summary>
    /// Set when the player takes a revive; the revived run's game over reads and clears it, so each run is
    /// offered one revive at most, whatever the session does with its own revive flag.
    /// </summary>
    public static bool isTakenInThisRun;

    /// <summary>Plays a rewarded video and calls back with whether it was watched to the end.</summary>
    public static Action<Action<bool>> show = _ => { };

    /// <summary>Back to "no ad service".</summary>
    internal static void ResetForFreshStart()
    {
        isReady = () => false;
        show = _ => { };
        isTakenInThisRun = false;
    }
}
