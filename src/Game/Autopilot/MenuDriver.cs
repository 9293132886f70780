using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// Gets the pilot through the pages between runs by pressing their buttons: play on the menu, replay on the
/// game-over page, and whatever closes an ad or an offer that covers them. A page whose button does not take
/// the pilot on is left through the session, with a warning.
/// </summary>
internal sealed class MenuDriver(Finger finger)
{
    private const string PLAY_BUTTON = "Play";
    private static readonly string[] ReplayButtons = ["PlayNext", "Retry"];
    /// <summary>
    /// What a person presses to get an ad or an offer out of the way, never to watch or take it: an ad's
    /// close button, the revive's "no thanks", the reward message's OK, the coin offer's close, a gift
    /// panel's back, the rate prompt's no.
    /// </summary>
    private static readonly string[] DismissButtons = ["AdClose", "Skip", "Ok", "Close", "Back", "Cancel"];
    /// <summary>Seconds a pressed button may take before the pilot presses it again.</summary>
    private const float PressPatience = 1f;
    /// <summary>A person glances at what covered the page before closing it.</summary>
    private const float GlanceSeconds = 0.6f;

    private float lastPressAt = -10f;
    private bool warnedPlay, warnedReplay;
    private float menuSince = -1f, overSince = -1f, coveredSince = -1f;

    /// <summary>On the game-over page: closes what covers it, then (when <paramref name="replay"/>) presses replay.</summary>
    public void OnGameOver(float now, bool replay)
    {
        menuSince = -1f;
        if (overSince < 0f) overSince = now;
        if (replay && !Dismiss(now)) LeaveGameOver(now);
    }

    /// <summary>On the menu: closes what covers it, then presses play.</summary>
    public void OnMenu(float now)
    {
        overSince = -1f;
        if (menuSince < 0f) menuSince = now;
        // An ad that came up as the game-over page was left covers the new menu: close it first.
        if (Dismiss(now))
        {
            menuSince = now;
            return;
        }
        StartRun(now);
    }

    /// <summary>In a run: no page is waiting.</summary>
    public void OnPlay()
    {
        overSince = -1f;
        coveredSince = -1f;
        menuSince = -1f;
    }

    private void StartRun(float now)
    {
        var play = FindButton(PLAY_BUTTON);
        if (play != null && now - menuSince < PressPatience * 2f)
        {
            if (now - lastPressAt > PressPatience) PressButton(play, now);
            return;
        }
        // The menu's play button does not start a run (or there is none): start it the way the button would.
        if (!warnedPlay)
        {
            Log.Warn("Autopilot: the play button did not start a run; starting it through the session.");
            warnedPlay = true;
        }
        GameManager.Instance?.DoPlay();
    }

    private void LeaveGameOver(float now)
    {
        // Give the page its moment to appear, as a player reads the result.
        if (now - overSince < 0.5f) return;
        for (int i = 0; i < ReplayButtons.Length; i++)
        {
            var button = FindButton(ReplayButtons[i]);
            if (button == null) continue;
            if (now - overSince < PressPatience * 4f)
            {
                if (now - lastPressAt > PressPatience) PressButton(button, now);
                return;
            }
        }
        if (now - overSince < PressPatience * 4f) return;
        if (!warnedReplay)
        {
            Log.Warn("Autopilot: no replay button took the game back; replaying through the session.");
            warnedReplay = true;
        }
        GameManager.Instance?.DoReplay();
        overSince = now;
    }

    /// <summary>Closes what covers the page, after a glance; true while something covers it.</summary>
    private bool Dismiss(float now)
    {
        for (int i = 0; i < DismissButtons.Length; i++)
        {
            var button = FindButton(DismissButtons[i]);
            if (button == null) continue;
            if (coveredSince < 0f) coveredSince = now;
            if (now - coveredSince >= GlanceSeconds && now - lastPressAt > PressPatience) PressButton(button, now);
            // Time spent on an ad is not time the page failed to take the pilot back.
            if (overSince >= 0f) overSince = now;
            return true;
        }
        coveredSince = -1f;
        return false;
    }

    private static UiClickable? FindButton(string name)
    {
        var obj = SceneObject.FindNamed(name);
        var button = obj?.GetComponent<UiClickable>();
        return button != null && button.isActiveAndEnabled && button.IsInteractable() ? button : null;
    }

    private void PressButton(UiClickable button, float now)
    {
        lastPressAt = now;
        finger.Press(button.rectTransform.screenCenter);
    }
}
