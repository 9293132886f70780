using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;

namespace TetherGlide.Desktop;

/// <summary>
/// Drives the game to one screen through the session calls a player's presses make, waits until it has
/// settled, and asks the app to quit, so the host writes the screenshot of that frame and exits:
/// <c>--scenario settings --screenshot x.png</c>. The hosts run a scenario on the virtual clock, so the same
/// screen comes out at any window size and render speed. The driver outlives scene loads.
/// </summary>
internal sealed class ScreenScenario : Behaviour
{
    private sealed record Entry(string name, Func<IEnumerator> reach);

    /// <summary>Every screen that has a scenario, and the steps that reach it. A new screen is one more entry.</summary>
    private static readonly Entry[] Table =
    [
        new("menu", Nothing),
        new("settings", () => Then(() => UIMenu.Instance?.ToggleSettingsButton())),
        new("exit", () => Then(() => Navigation.Instance?.Back())),
        new("hud", PressPlay),
        new("pause", () => AfterPlay(2f, () => Navigation.Instance?.Back())),
        new("completed", () => AfterPlay(1.5f, () =>
        {
            ScoreManager.IncreaseScore(42);
            Controller.self?.levelController.OnLevelFinish(true);
        })),
        new("failed", () => AfterPlay(1.5f, () => GameManager.Instance?.DoGameOver())),
        new("shop", OpenShop),
        new("shop-legs", () => ShopThen(() => TurnWheel(1))),
        // On a locked head: the lock badge over it and the price on the button.
        new("shop-face", () => ShopThen(() =>
        {
            TurnWheel(-1);
            UIPurchase.Instance?.Next();
        })),
        // A locked part with no coins: the shop offers the coin packs.
        new("coin-box", () => ShopThen(() =>
        {
            UIPurchase.Instance?.Next();
            UIPurchase.Instance?.Select(true);
        })),
        new("store-sheet", () => ShopThen(() =>
        {
            IncentivePopUp.Instance?.OpenCoinPopUp();
            UI.Instance?.currentActivePage?.GetComponent<UIButton>()?.PurchaseCoin(1000);
        })),
    ];

    public static readonly string[] Names = Array.ConvertAll(Table, e => e.name);

    /// <summary>The menu's entry animation has played before the first step.</summary>
    private static readonly WaitRealSeconds menuEntered = new(0.5f);
    /// <summary>Long enough for every page's entry, the dialog's opening and the level bar to come to rest.</summary>
    private static readonly WaitRealSeconds restTime = new(1f);

    private Entry entry = Table[0];

    public static void Start(string scenario)
    {
        var driver = new SceneObject("ScreenScenario");
        SceneObject.DontDestroyOnLoad(driver);
        driver.AddComponent<ScreenScenario>().entry = Array.Find(Table, e => e.name == scenario) ?? Table[0];
    }

    protected override void Start() => StartRoutine(Drive());

    // The scenario owns the pointer: the finger rests mid-screen, so the hero flies the same line at any size.
    protected internal override void Update() => Input.SetPointerPosition(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));

    private IEnumerator Drive()
    {
        yield return menuEntered;
        yield return StartRoutine(entry.reach());
        yield return new WaitUntil(Settled);
        yield return restTime;
        Log.Info($"Scenario \"{entry.name}\" has settled.");
        Application.Quit();
    }

    /// <summary>No page switch, scene load or dialog animation under way.</summary>
    private static bool Settled()
    {
        var popUp = PopUp.Instance;
        bool dialogAtRest = popUp == null || popUp.IsOpen() || !popUp.canvas.activeSelf;
        var incentive = IncentivePopUp.Instance;
        bool incentiveAtRest = incentive == null || incentive.IsOpen() || !incentive.canvas.gameObject.activeSelf;
        return UI.Instance?.isLoading != true && Navigation.Instance?.isLoading != true && dialogAtRest && incentiveAtRest;
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static IEnumerator Then(Action step)
    {
        step();
        yield break;
    }

    private static IEnumerator OpenShop()
    {
        UI.Instance?.currentActivePage?.GetComponent<UIButton>()?.Purchase();
        yield break;
    }

    private static IEnumerator ShopThen(Action step)
    {
        yield return OpenShop();
        yield return new WaitUntil(Settled);
        yield return restTime;
        step();
    }

    /// <summary>What a drag of the category wheel by one slot does: up (1) or down (−1), then the snap's report.</summary>
    private static void TurnWheel(int up)
    {
        var wheel = TestMono.ins?.scrollRect;
        if (wheel == null) return;
        wheel.ShiftOneTime(reverse: up > 0, 1);
        wheel.TriggerDragToTargetPostionEvent();
    }

    private static IEnumerator PressPlay()
    {
        UI.Instance?.currentActivePage?.GetComponent<UIButton>()?.Play();
        yield break;
    }

    /// <summary>Plays, lets the run go on for this many seconds of the clock, then takes the step.</summary>
    private static IEnumerator AfterPlay(float seconds, Action step)
    {
        yield return PressPlay();
        yield return new WaitRealSeconds(seconds);
        step();
    }
}
