using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;
using TetherGlide.Platform.Local;

namespace TetherGlide.App;

/// <summary>
/// Drives the game to one screen through the session calls a player's presses make, waits until it has
/// settled, and asks the app to quit, so the host writes the screenshot of that frame and exits:
/// <c>--scenario settings --screenshot x.png</c>. The hosts run a scenario on the virtual clock, so the same
/// screen comes out at any window size and render speed. The driver outlives scene loads. A service the
/// scenario waits for that is told to fail (or is absent) never comes: the scenario says so in the log and
/// goes on, so it still exits, on the screen a player would see then.
/// </summary>
internal sealed class ScreenScenario : Behaviour
{
    /// <summary><paramref name="prepare"/> runs before the first frame, for what the app finds on the device at start.</summary>
    private sealed record Entry(string name, Func<ScreenScenario, IEnumerator> reach, Action? prepare = null)
    {
        /// <summary>Steps that need nothing of the driver but its routine.</summary>
        public Entry(string name, Func<IEnumerator> reach, Action? prepare = null) : this(name, _ => reach(), prepare) { }
    }

    /// <summary>Every screen that has a scenario, and the steps that reach it. A new screen is one more entry.</summary>
    private static readonly Entry[] Table =
    [
        new("menu", Nothing),
        new("settings", () => Then(() => UIMenu.Instance?.ToggleSettingsButton())),
        new("settings-sheet", () => Then(() => SettingsSheet.Instance?.Open())),
        new("settings-controls", () => Then(() =>
        {
            SettingsSheet.Instance?.Open();
            SettingsSheet.Instance?.ToggleView();
        })),
        // The focus ring of a keyboard player, on the menu's first button after a press of Tab.
        new("menu-focus", () => Then(() =>
        {
            Input.SetKey(Key.Tab, true);
            Input.SetKey(Key.Tab, false);
        })),
        new("exit", () => Then(() => Navigation.Instance?.Back())),
        new("hud", PressPlay),
        // The player's largest text, as the settings sheet sets it.
        new("hud-large-text", PressPlay, () => PlayerSettings.Current.Choose(Setting.TextSize, 2)),
        new("hud-colour-safe", PressPlay, () => PlayerSettings.Current.Choose(Setting.ColourSafe, 1)),
        new("pause", () => AfterPlay(2f, () => Navigation.Instance?.Back())),
        new("completed", () => ThenResult(AfterPlay(1.5f, () =>
        {
            ScoreManager.IncreaseScore(42);
            Controller.self?.levelController.OnLevelFinish(true);
        }))),
        new("failed", () => ThenResult(FailedMenu())),
        // Moments of play, held still: the fall towards the next hook, a swing down to its rings, and a
        // boss catch with its missile on the way.
        new("fall", s => s.Playing(0, () => Player.isSwinged && Player.isFalling && s.SinceRelease() > 0.45f)),
        new("swing", s => s.Playing(0, () => Player.isSwinging && s.catches >= 2 && s.SinceCatch() > 0.35f)),
        new("boss", s => s.Playing(BossLevel, MissileMidway)),
        new("explosion", s => s.Exploding()),
        // Just after the finish is entered: the camera runs on towards the gate while the result comes up.
        new("finish", s => s.Playing(0, NearTheFinishGate, evenAfterTheRun: true)),
        new("banner", () => Until(Awaiting(() => AdService.ReservedHeight() > 0, AdsFail, NoAds))),
        new("gameover-offers", GameOverOffers),
        // The same page with fewer offers: the coin video alone, the video and the unlock (the gift claimed),
        // and none (no ad loads, the gift claimed, no coins).
        new("gameover-0-offers", () => GameOverWith(unlock: false), () => AppServices.Current.faults.Set(LocalAdNetwork.FAULT, true)),
        new("gameover-1-offer", () => GameOverWith(unlock: false)),
        new("gameover-2-offers", () => GameOverWith(unlock: true)),
        // The free gift taken from the game-over page: the reward's message box.
        new("gift-coins", () => Then(GameOverOffers(), () => Press(p => p.FreeGift()))),
        new("interstitial", Interstitial),
        new("rewarded", Rewarded),
        new("revive", Revive),
        new("free-gift", () => AfterVideo(() => MenuButtons()?.OpenFreeGiftPanel())),
        // The gift's payout, a moment after the lid flew off.
        new("free-gift-opened", FreeGiftOpened),
        // The van bringing the box in, before the gift is bought.
        new("character-gift-van", () => AfterVideo(() => MenuButtons()?.OpenCharacterGiftPanel())),
        // The gift with coins for what it sells, and the item shown, bought and revealed.
        new("character-gift", CharacterGift),
        new("rate", () => Then(FailedMenu(), () => RateService.Instance?.ShowRatingPopUp())),
        // The promoted game's thumbnail at the second menu start of the run, once its media is in: the
        // still image (the animated entry first in the catalogue counts as installed) and the animation.
        new("menu-thumbnail", MenuThumbnail, () => File.WriteAllText(Path.Combine(DataFolder.path, LocalPackageManager.FILE), "com.quorvane.rooftopdash\n")),
        new("menu-thumbnail-animated", MenuThumbnail),
        new("sign-in", () => Then(() => Press(p => p.Leaderboard()))),
        new("leaderboard", Leaderboard),
        new("achievements", Achievements),
        new("permission", () => Then(() => Press(p => p.Share()))),
        new("share", () => Then(() => Press(p => p.Share()))),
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
        // The showcase of whole characters, one just bought with the coins of a few runs and worn.
        new("shop-characters", () => ShopThen(() =>
        {
            UI.Instance?.currentActivePage?.GetComponent<UIShowcase>()?.ShowCharacters();
            StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, Catalogue.CHARACTER_PRICE);
            UI.Instance?.currentActivePage?.GetComponent<UIShowcase>()?.items[1].Select();
        })),
        new("store-sheet", () => ShopThen(() =>
        {
            IncentivePopUp.Instance?.OpenCoinPopUp();
            UI.Instance?.currentActivePage?.GetComponent<UIButton>()?.PurchaseCoin(1000);
        })),
    ];

    /// <summary>The scenario that needs the permissions service to ask, as on a phone.</summary>
    public const string AskingPermissions = "permission";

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
        var entry = driver.AddComponent<ScreenScenario>().entry = Array.Find(Table, e => e.name == scenario) ?? Table[0];
        entry.prepare?.Invoke();
    }

    protected override void Start() => StartRoutine(Drive());

    // The scenario owns the pointer: the finger rests mid-screen, so the hero flies the same line at any size;
    // in the moments of play the expert autopilot plays.
    protected override void Update()
    {
        if (pilot != null) Pilot();
        else Input.SetPointerPosition(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
    }

    // ---- moments of play ----

    /// <summary>The first level with the boss.</summary>
    private const int BossLevel = 5;
    /// <summary>The expert who plays the moments of play; the catches and releases it made so far.</summary>
    private Autopilot? pilot;
    private int catches;
    private float caughtAt, releasedAt;
    private bool wasSwinging;

    private static PlayerController Player => Controller.self!.playerController;
    private float SinceCatch() => GameTime.time - caughtAt;
    private float SinceRelease() => GameTime.time - releasedAt;

    private void Pilot()
    {
        if (GameTime.isHeld) return;
        pilot!.Tick();
        var player = Controller.self?.playerController;
        if (player == null) return;
        if (player.isSwinging && !wasSwinging)
        {
            catches++;
            caughtAt = GameTime.time;
        }
        if (!player.isSwinging && wasSwinging) releasedAt = GameTime.time;
        wasSwinging = player.isSwinging;
    }

    /// <summary>
    /// Plays level index <paramref name="level"/> with the expert until <paramref name="moment"/> (during the run,
    /// or also once it ended with <paramref name="evenAfterTheRun"/>), then holds the game still there.
    /// </summary>
    private IEnumerator Playing(int level, Func<bool> moment, bool evenAfterTheRun = false)
    {
        Settings.SetInt(LevelController.LEVEL_KEY, level);
        catches = 0;
        wasSwinging = false;
        pilot = new Autopilot(Runtime.Current!);
        yield return new WaitUntil(() => (evenAfterTheRun || GlobalData.isInGamePlay) && moment());
        GameTime.Hold(Table);
    }

    /// <summary>The knock-out explosion a moment after it went off at the hero in a swing (set off by hand: the pilot dodges).</summary>
    private IEnumerator Exploding()
    {
        yield return StartRoutine(Playing(0, () => Player.isSwinging && catches >= 2 && SinceCatch() > 0.35f));
        GameTime.Release(Table);
        var explosion = Controller.self!.playerController.playerDestroyParticle;
        explosion.transform.position = Player.playerView.transform.position + new Vector3(0.6f, 0.8f, 0f);
        explosion.SetActive(true);
        yield return explosionAge;
        GameTime.Hold(Table);
    }

    private static readonly WaitSeconds explosionAge = new(0.12f);

    /// <summary>How far ahead of the camera the finish gate is in the finish scenario: its posts passed the screen's corners there.</summary>
    private const float GateAhead = 11f;

    /// <summary>The level's finish gate is placed and the camera has come within <see cref="GateAhead"/> of it.</summary>
    private static bool NearTheFinishGate()
    {
        var last = Controller.self!.platformController.lastTarget;
        var group = last?.GetComponentInParent<TargetsView>();
        var camera = Camera.main;
        if (group == null || camera == null) return false;
        foreach (var slot in group.targets)
        {
            var item = slot?.targetItem;
            var view = item?.GetComponent<TargetItemView>();
            if (view == null || view.type != TargetType.FINISH) continue;
            float ahead = item!.transform.position.Z - camera.transform.position.Z;
            return ahead < GateAhead && ahead > 0f;
        }
        return false;
    }

    /// <summary>A missile the boss fired at a catch, two thirds of the way to the hero.</summary>
    private static bool MissileMidway()
    {
        var boss = Controller.self!.bossController;
        var missile = boss.missileObj;
        if (!missile.Exists() || !missile.activeSelf) return false;
        return Vector3.Distance(missile.transform.position, Player.playerView.transform.position) < boss.distance.Z * 0.33f;
    }

    private IEnumerator Drive()
    {
        yield return menuEntered;
        yield return StartRoutine(entry.reach(this));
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
        bool incentiveAtRest = incentive == null || incentive.IsOpen() || !incentive.canvas.activeSelf;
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

    private static void Press(Action<UIButton> press)
    {
        var page = UI.Instance?.currentActivePage?.GetComponent<UIButton>();
        if (page != null) press(page);
    }

    /// <summary>Presses a button of the open platform sheet, as a tap on it would.</summary>
    private static void PressSheet(string path)
    {
        var sheet = AppServices.Current.overlay.openSheet;
        var services = Runtime.Current!.Roots.FirstOrDefault(r => r.name == "Services");
        var button = services?.Find($"PlatformOverlay/{sheet}/{path}")?.GetComponent<UiClickable>();
        if (button == null) Log.Warn($"Scenario: no button '{path}' on the sheet '{sheet}'.");
        button?.onClick.Invoke();
    }

    private static readonly WaitRealSeconds aMoment = new(0.5f);

    private static IEnumerator MenuThumbnail()
    {
        yield return Awaiting(() => CrossPromotion.isThumbnailDownloaded, PromoFails, "the promotion site fails or is off: no thumbnail");
        if (!CrossPromotion.isThumbnailDownloaded) yield break;
        Navigation.LoadScene(0, true);
        yield return Awaiting(() => CrossPromotion.Instance?.thumbnail.enabled == true,
            () => CrossPromotion.Instance?.videoPlayer?.error != null, "the thumbnail video cannot be played");
    }

    /// <summary>A run scoring 42, then the leaderboard: the first sign-in's sheet, agreed to, posts the best score.</summary>
    private static IEnumerator Leaderboard()
    {
        yield return AfterPlay(1.5f, () =>
        {
            ScoreManager.IncreaseScore(42);
            Controller.self?.levelController.OnLevelFinish(true);
        });
        yield return new WaitUntil(() => UI.Instance?.currentActivePage?.GetComponent<UIGameOver>() != null);
        yield return new WaitRealSeconds(2);
        Press(p => p.Leaderboard());
        yield return aMoment;
        PressSheet("Card/SignIn");
    }

    /// <summary>Signs in from the achievements button, plays a run through 5 and 50 points, and opens the achievements.</summary>
    private static IEnumerator Achievements()
    {
        Press(p => p.Achievements());
        yield return aMoment;
        PressSheet("Card/SignIn");
        yield return aMoment;
        PressSheet("Close");
        yield return aMoment;
        // The run's score starts again from nothing here, so it runs through exactly 5, then 50.
        yield return AfterPlay(1.5f, () =>
        {
            ScoreManager.ResetScore();
            ScoreManager.IncreaseScore(5);
            ScoreManager.IncreaseScore(45);
            GameManager.Instance?.DoGameOver();
        });
        yield return new WaitRealSeconds(2);
        Press(p => p.Achievements());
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

    private static IEnumerator FreeGiftOpened()
    {
        yield return AfterVideo(() => MenuButtons()?.OpenFreeGiftPanel());
        yield return aMoment;
        UIFreeGift.Instance?.OpenGiftBox();
        yield return new WaitUntil(() => UIFreeGift.Instance?.isToClose != false);
    }

    private static IEnumerator CharacterGift()
    {
        yield return AfterVideo(() =>
        {
            GiveCoinsForAPart();
            MenuButtons()?.OpenCharacterGiftPanel();
        });
        yield return aMoment;
        UICharacterGift.Instance?.UseCoins();
        yield return new WaitUntil(() => UICharacterGift.Instance?.isToClose != false);
    }

    /// <summary>Coins for the cheapest locked part of the store's catalogue, as a few runs would earn.</summary>
    private static void GiveCoinsForAPart()
    {
        int price = int.MaxValue;
        foreach (var p in StoreManager.instance?.nonConsumableProducts ?? [])
            if (p.currencyType == CurrencyType.VIRTUAL && !StoreManager.IsPurchased(p.id)) price = Math.Min(price, p.price);
        if (price != int.MaxValue) StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, price);
    }

    private static UIButton? MenuButtons() => UI.Instance?.currentActivePage?.GetComponent<UIButton>();

    private static IEnumerator Until(WaitUntil wait)
    {
        yield return wait;
    }

    private const string NoAds = "the ads fail: no ad loads";

    private static bool AdsFail() => AppServices.Current.faults.Fails(LocalAdNetwork.FAULT);

    private static bool PromoFails() => AppServices.Current.faults.Fails(GameApp.PromoFault) || !APIBridge.isAvailable;

    /// <summary>Waits until <paramref name="arrived"/>, or, once <paramref name="failing"/> says it cannot come, logs <paramref name="failure"/> and goes on.</summary>
    private static WaitUntil Awaiting(Func<bool> arrived, Func<bool> failing, string failure) => new(() =>
    {
        if (arrived()) return true;
        if (!failing()) return false;
        Log.Warn($"Scenario: {failure}; the screen shows what a player sees then.");
        return true;
    });

    /// <summary>The ads have loaded (the store starts the ad service), then the step.</summary>
    private static IEnumerator AfterVideo(Action step)
    {
        yield return Awaiting(AdService.IsVideoAvailable, AdsFail, NoAds);
        step();
    }

    /// <summary>The game-over menu of a failed run: a revive offered there is turned down.</summary>
    private static IEnumerator FailedMenu()
    {
        yield return AfterPlay(1.5f, () => GameManager.Instance?.DoGameOver());
        // The page is built at the switch and decides on the revive when it starts.
        yield return new WaitUntil(() => UIGameOver.Instance != null);
        yield return null;
        var revive = UIGameOver.Instance?.revivePanel;
        if (revive != null && revive.gameObject.activeSelf) revive.Close();
    }

    /// <summary>The result card: past the banner's sweep and the card's fade.</summary>
    private static IEnumerator ThenResult(IEnumerator first)
    {
        yield return first;
        yield return new WaitRealSeconds(UiClips.CHECK_ADS_AT);
    }

    private static IEnumerator Then(IEnumerator first, Action step)
    {
        yield return first;
        step();
    }

    /// <summary>A finished level with coins enough for a part: every offer is up, the coin video too.</summary>
    private static IEnumerator GameOverOffers()
    {
        yield return Awaiting(AdService.IsVideoAvailable, AdsFail, NoAds);
        GiveCoinsForAPart();
        yield return AfterPlay(1.5f, () => Controller.self?.levelController.OnLevelFinish(true));
        // Past the result's fade and the page's ad check.
        yield return new WaitRealSeconds(UiClips.CHECK_ADS_AT);
    }

    /// <summary>The completed page with the free gift claimed a moment ago, and coins for a part when <paramref name="unlock"/>.</summary>
    private static IEnumerator GameOverWith(bool unlock)
    {
        yield return Awaiting(AdService.IsVideoAvailable, AdsFail, NoAds);
        IncentiveService.RecordClaim();
        if (unlock) GiveCoinsForAPart();
        yield return AfterPlay(1.5f, () => Controller.self?.levelController.OnLevelFinish(true));
        yield return new WaitRealSeconds(UiClips.CHECK_ADS_AT);
    }

    /// <summary>A run of 200 points always takes its interstitial chance at the game-over page's ad check.</summary>
    private static IEnumerator Interstitial()
    {
        yield return Awaiting(() => AdService.Instance?.interstitial?.isLoaded == true, AdsFail, NoAds);
        yield return AfterPlay(1.5f, () =>
        {
            ScoreManager.IncreaseScore(AdService.SCORE_FOR_AD);
            Controller.self?.levelController.OnLevelFinish(true);
        });
        yield return Awaiting(() => AppServices.Current.overlay.isOpen, AdsFail, "no interstitial to show");
    }

    /// <summary>The coin video, two seconds into its countdown.</summary>
    private static IEnumerator Rewarded()
    {
        yield return AfterVideo(() => MenuButtons()?.WatchAd());
        yield return new WaitRealSeconds(2);
    }

    private static IEnumerator Revive()
    {
        yield return Awaiting(AdService.IsVideoAvailable, AdsFail, NoAds);
        yield return AfterPlay(1.5f, () => GameManager.Instance?.DoGameOver());
        yield return new WaitRealSeconds(2.2f);
    }

    /// <summary>Plays, lets the run go on for this many seconds of the clock, then takes the step.</summary>
    private static IEnumerator AfterPlay(float seconds, Action step)
    {
        yield return PressPlay();
        yield return new WaitRealSeconds(seconds);
        step();
    }
}
