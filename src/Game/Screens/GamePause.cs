using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// Pausing a run (the way in is <see cref="GameManager.DoPause"/>): the pause holds game time, the dialog asks
/// "PAUSED" with "RESUME" and "HOME". The hold leaves the pace alone, so resuming goes on at the pace the run
/// had, slow motion included. The dialog is modal: no press on it reaches the hero.
/// </summary>
public sealed class GamePause : Behaviour
{
    public const string PAUSED = "PAUSED";
    public const string RESUME = "RESUME";
    public const string HOME = "HOME";
    /// <summary>What holds game time while paused.</summary>
    public static readonly object TIME_HOLD = new();

    public static GamePause? Instance => Registry.Get<GamePause>();

    protected override void Awake() => Registry.Claim(this);

    protected override void OnEnable() => Application.focusChanged += OnFocusChanged;

    protected override void OnDisable() => Application.focusChanged -= OnFocusChanged;

    /// <summary>Pauses a running run; does nothing outside play or when already paused. Reached through <see cref="GameManager.DoPause"/>.</summary>
    internal static void Pause()
    {
        var pause = Instance;
        var popUp = PopUp.Instance;
        if (pause == null || popUp == null || !GlobalData.isInGamePlay || GlobalData.isInPause) return;
        GlobalData.isInPause = true;
        GlobalData.isInGamePlay = false;
        GameTime.Hold(TIME_HOLD);
        popUp.Open("", PAUSED, RESUME, HOME, true, _ => Resume(), _ => GoHome());
    }

    public static void Resume()
    {
        if (!GlobalData.isInPause) return;
        GlobalData.isInPause = false;
        GlobalData.isInGamePlay = true;
        GameTime.Release(TIME_HOLD);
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
        GameTime.Release(TIME_HOLD);
        Controller.self?.gameplayController.EndSlowmotion();
        Navigation.LoadScene(0, true);
    }

    /// <summary>Losing the window's focus pauses a run, as the back key would.</summary>
    private static void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) GameManager.Instance?.DoPause();
    }
}
