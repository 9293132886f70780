using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// Pausing a run: game time stops, the dialog asks "PAUSED" with "RESUME" and "HOME". Resuming puts back the
/// exact time scale the run had (slow motion included), so the run goes on where it stood.
/// While paused the run does not count as in play, so taps on the dialog never reach the hero.
/// </summary>
public sealed class GamePause : Behaviour
{
    public const string PAUSED = "PAUSED";
    public const string RESUME = "RESUME";
    public const string HOME = "HOME";
    private static GamePause? instanceValue;
    private static float savedTimeScale = 1;

    public static GamePause? Instance => instanceValue.Exists() ? instanceValue : null;

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

    internal static void ResetForFreshStart() => savedTimeScale = 1;

    protected override void OnEnable() => Application.focusChanged += OnFocusChanged;

    protected override void OnDisable() => Application.focusChanged -= OnFocusChanged;

    /// <summary>Pauses a running run; does nothing outside play or when already paused.</summary>
    public static void Pause()
    {
        var pause = Instance;
        var popUp = PopUp.Instance;
        if (pause == null || popUp == null || !GlobalData.isInGamePlay || GlobalData.isInPause) return;
        savedTimeScale = GameTime.timeScale;
        GlobalData.isInPause = true;
        GlobalData.isInGamePlay = false;
        GameTime.timeScale = 0;
        pause.StartRoutine(pause.HoldTime());
        popUp.Open("", PAUSED, RESUME, HOME, true, _ => Resume(), _ => GoHome());
    }

    public static void Resume()
    {
        if (!GlobalData.isInPause) return;
        GlobalData.isInPause = false;
        GlobalData.isInGamePlay = true;
        GameTime.timeScale = savedTimeScale;
        Instance?.StopAllRoutines();
    }

    /// <summary>Home ends the paused run: nothing of it may react behind the curtain while it fades in.</summary>
    private static void GoHome()
    {
        if (!GlobalData.isInPause) return;
        GlobalData.isInPause = false;
        GlobalData.isGameOver = true;
        // Home leads to the menu even from a revived run, which would otherwise go straight back into play.
        GlobalData.isReviveTaken = false;
        UIRevive.isTakenInThisRun = false;
        Instance?.StopAllRoutines();
        GameTime.timeScale = 1;
        Navigation.LoadScene(0, true);
    }

    /// <summary>Losing the window's focus pauses a run, as the back key would.</summary>
    private static void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) Pause();
    }

    // Slow motion raises the time scale every frame; routines run after every update, so holding it here
    // keeps game time stopped whatever order the behaviours run in.
    private IEnumerator HoldTime()
    {
        while (GlobalData.isInPause)
        {
            GameTime.timeScale = 0;
            yield return null;
        }
    }
}
