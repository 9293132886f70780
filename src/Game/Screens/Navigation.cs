using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Screens;

/// <summary>
/// Leaving the current state: reloading the scene behind the curtain, and the back key.
/// The curtain is part of the scene and is rebuilt with it; a load leaves a class-wide note of the curtain's
/// alpha so that the new scene's curtain starts where the old one stopped and fades out from there.
/// </summary>
public sealed class Navigation : Behaviour
{
    public const string EXIT_QUESTION = "ARE YOU SURE YOU WANT TO EXIT??";
    /// <summary>Curtain alpha carried across a load this class started; negative when none is pending.</summary>
    private static float carriedAlpha { get => GameState.Current.carriedCurtainAlpha; set => GameState.Current.carriedCurtainAlpha = value; }

    public static Navigation? Instance => Registry.Get<Navigation>();

    public SceneObject canvas = null!;
    public UiImage panel = null!;
    public float loadingTime = 0.6f;
    public bool isLoading;
    public bool autoHideLoadingPanel = true;

    protected override void Awake()
    {
        Registry.Claim(this);
        bool afterLoad = carriedAlpha >= 0;
        canvas.SetActive(afterLoad);
        if (!afterLoad) return;
        panel.color = panel.color.WithAlpha(carriedAlpha);
        isLoading = true;
    }

    protected override void Start()
    {
        if (carriedAlpha < 0) return;
        carriedAlpha = -1;
        if (autoHideLoadingPanel) EndLoad();
    }

    /// <summary>The class-wide entry of the scene's navigation; does nothing while it does not exist.</summary>
    public static void LoadScene(int level, bool isToAnimate = true) => Instance?.Load(level, isToAnimate);

    /// <summary>Loads scene <paramref name="level"/>; ignored while a load is under way.</summary>
    public void Load(int level, bool isToAnimate = true)
    {
        if (isLoading) return;
        if (isToAnimate)
        {
            StartRoutine(FadeInAndLoad(level));
            return;
        }
        isLoading = true;
        carriedAlpha = canvas.activeSelf ? panel.color.a : 0;
        Scenes.Load(level);
    }

    private IEnumerator FadeInAndLoad(int level)
    {
        isLoading = true;
        panel.color = panel.color.WithAlpha(0);
        canvas.SetActive(true);
        yield return StartRoutine(Actions.FadeTo(panel, 1, loadingTime));
        carriedAlpha = panel.color.a;
        Scenes.Load(level);
    }

    /// <summary>Starts the curtain fade-out by hand.</summary>
    public void EndLoad() => StartRoutine(FadeOut());

    private IEnumerator FadeOut()
    {
        yield return StartRoutine(Actions.FadeTo(panel, 0, loadingTime));
        canvas.SetActive(false);
        isLoading = false;
    }

    protected override void Update()
    {
        // Taken, not just read: a sheet above the pages that answered the back key first leaves nothing here.
        if (Input.ConsumeKeyDown(Key.Escape)) Back();
    }

    /// <summary>The back key: the first matching case wins.</summary>
    public void Back()
    {
        // The settings sheet closes first (it is not one of the dialogs the back key always knew).
        var sheet = SettingsSheet.Instance;
        if (sheet != null && sheet.isOpen)
        {
            sheet.Close();
            return;
        }
        var popUp = PopUp.Instance;
        if (popUp != null && popUp.IsOpen())
        {
            // A paused run resumes: reviving here would throw the run's position away.
            if (GlobalData.isInPause) GamePause.Resume();
            popUp.Close();
            return;
        }
        var incentive = IncentivePopUp.Instance;
        if (incentive != null && incentive.IsOpen())
        {
            incentive.Close(_ => { });
            return;
        }
        var ui = UI.Instance;
        if (ui != null && ui.purchasePrefab != null && ui.currentPageName == ui.purchasePrefab.name)
        {
            if (ui.gameOverPrefab != null && ui.previousActivePage?.name == ui.gameOverPrefab.name)
                ui.Show(ui.gameOverPrefab, true, true);
            else Load(0, true);
            return;
        }
        if (GlobalData.isInGamePlay)
        {
            GameManager.Instance?.DoPause();
            return;
        }
        popUp?.Open("", EXIT_QUESTION, "YES", "NO", false, _ => Application.Quit(), null);
    }
}
