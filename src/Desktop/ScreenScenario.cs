using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;

namespace TetherGlide.Desktop;

/// <summary>
/// Drives the game to one screen through the session calls a player's presses make, so a screenshot can
/// show it: <c>--scenario settings --frames 90 --screenshot x.png</c>. The driver outlives scene loads.
/// </summary>
internal sealed class ScreenScenario : Behaviour
{
    public static readonly string[] Names = ["menu", "settings", "exit", "hud", "pause", "completed", "failed"];

    private static readonly WaitSeconds settle = new(0.5f);
    private string scenario = "menu";

    public static void Start(string scenario)
    {
        var driver = new SceneObject("ScreenScenario");
        SceneObject.DontDestroyOnLoad(driver);
        driver.AddComponent<ScreenScenario>().scenario = scenario;
    }

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator Drive()
    {
        yield return settle;
        switch (scenario)
        {
            case "settings":
                UIMenu.Instance?.ToggleSettingsButton();
                break;
            case "exit":
                Navigation.Instance?.Back();
                break;
            case "hud":
                PressPlay();
                break;
            case "pause":
                PressPlay();
                yield return new WaitSeconds(2);
                Navigation.Instance?.Back();
                break;
            case "completed":
                PressPlay();
                yield return new WaitSeconds(1.5f);
                ScoreManager.IncreaseScore(42);
                Controller.self?.levelController.OnLevelFinish(true);
                break;
            case "failed":
                PressPlay();
                yield return new WaitSeconds(1.5f);
                GameManager.Instance?.DoGameOver();
                break;
        }
    }

    private static void PressPlay() => UI.Instance?.currentActivePage?.GetComponent<UIButton>()?.Play();
}
