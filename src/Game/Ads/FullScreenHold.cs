using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Ads;

/// <summary>
/// While a full-screen ad covers the screen the game's time and its music stop; both go on where they were
/// once the ad has closed. Lives on the ad service's object, which survives the reload a revive asks for.
/// </summary>
public sealed class FullScreenHold : Behaviour
{
    private static FullScreenHold? instanceValue;
    private static bool isHeld;
    private static float heldTimeScale = 1;

    public static bool IsHeld => isHeld;

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

    public static void Take()
    {
        if (isHeld) return;
        isHeld = true;
        heldTimeScale = GameTime.timeScale;
        AudioListener.pause = true;
        GameTime.timeScale = 0;
        if (instanceValue.Exists()) instanceValue!.StartRoutine(instanceValue.Hold());
    }

    public static void Release()
    {
        if (!isHeld) return;
        isHeld = false;
        AudioListener.pause = false;
        GameTime.timeScale = heldTimeScale;
    }

    /// <summary>Back to no hold; part of a fresh start of the app.</summary>
    internal static void ResetForFreshStart()
    {
        isHeld = false;
        heldTimeScale = 1;
        AudioListener.pause = false;
    }

    // Whatever sets the time scale during the hold (a revive sets it to 1 before its reload) is overruled
    // every frame until the ad closes; the scale the revive asked for is the one that comes back.
    private IEnumerator Hold()
    {
        while (isHeld)
        {
            if (GameTime.timeScale != 0) heldTimeScale = GameTime.timeScale;
            GameTime.timeScale = 0;
            yield return null;
        }
    }
}
