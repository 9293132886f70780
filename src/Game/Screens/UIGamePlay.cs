using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>The in-game HUD page: the two tutorial hints and the boss warning sign.</summary>
public sealed class UIGamePlay : Behaviour, IPageHide
{
    public static UIGamePlay? Instance => Registry.Get<UIGamePlay>();

    /// <summary>The warning sign of the HUD on screen, or null while there is no HUD.</summary>
    public static SceneObject? warning => Instance?.warningSign;

    public SceneObject? warningSign;
    public SceneObject? slideTutorial;
    public SceneObject? tapTutorial;

    protected override void OnEnable() => Registry.Claim(this);

    protected override void Start()
    {
        ShowSlideTutorial();
        UIGamePlayCurrency.UpdateCurrency(Stored.Balance());
    }

    public static void ShowSlideTutorial() => Instance?.slideTutorial?.SetActive(true);

    public static void HideSlideTutorial() => Instance?.slideTutorial?.SetActive(false);

    /// <summary>The tap hint is for the first level only. One hint at a time: the tap hint takes the steering hint's place.</summary>
    public static void ShowTapTutorial()
    {
        var hud = Instance;
        if (hud == null || Stored.LevelIndex() != 0) return;
        hud.slideTutorial?.SetActive(false);
        hud.tapTutorial?.SetActive(true);
    }

    public static void HideTapTutorial() => Instance?.tapTutorial?.SetActive(false);

    public void OnUIDisabling(Action<bool> isFinished) => isFinished(true);

    /// <summary>Animation event of the HUD's count-down: the run is moving.</summary>
    public void CountDown(string value) => GlobalData.isToMove = true;
}
