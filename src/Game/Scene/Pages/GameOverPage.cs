using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The game-over page: the level banner sweeps across first; then the result card (level, COMPLETED or
/// FAILED, score, best) and the next-level or retry button fade in, with the home and share buttons below.
/// The revive panel lies on top, hidden until the page offers a revive.
/// </summary>
public static class GameOverPage
{
    public const string NAME = "GameOverPage";

    public static readonly Prefab Prefab = new(NAME, Build);
    /// <summary>Darker than the navy buttons it carries, so they stand out on it.</summary>
    private static readonly Color SheetColor = Color.Hex(0x0E1428).WithAlpha(0.97f);

    private static SceneObject Build()
    {
        var page = new SceneObject(NAME);
        page.AddComponent<UiRect>().FillParent();
        var actions = page.AddComponent<UIButton>();
        var screen = page.AddComponent<UIGameOver>();
        var scores = page.AddComponent<UIGameOverScore>();
        screen.completedColor = Green;
        screen.failedColor = Red;

        // Tuned by looking: the street stays behind as a darkened backdrop, and one rounded sheet carries the
        // card and every button, so the landed hero no longer pokes out between them.
        Cover("Dim", page, Navy.WithAlpha(0.6f));

        var content = Stretched("Result", page);
        var group = content.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.interactable = false;
        Panel("Sheet", content, Center, new Vector2(0, -150), new Vector2(1040, 1530), SheetColor, 70).raycastTarget = false;
        screen.levelText = ShadowedLabel("Level", content, Top, new Vector2(0, -250), new Vector2(900, 130), "LEVEL 1", 100, White).label;

        var card = Panel("Card", content, Center, new Vector2(0, 230), new Vector2(880, 700), White, 60).gameObject;
        screen.levelFinishText = Label("Outcome", card, Top, new Vector2(0, -110), new Vector2(840, 150), UIGameOver.FAILED, 120, Red);
        Label("ScoreCaption", card, Center, new Vector2(0, 80), new Vector2(600, 70), "SCORE", 56, Slate);
        var (score, scoreShadow) = ShadowedLabel("Score", card, Center, new Vector2(0, -40), new Vector2(800, 180), "0", 170, Navy);
        scoreShadow.color = Navy.WithAlpha(0.15f);
        scores.currentScoreText = score;
        scores.currentScoreText2 = scoreShadow;
        var best = Panel("BestPill", card, Bottom, new Vector2(-150, 110), new Vector2(460, 110), Yellow, 55);
        var (bestText, bestShadow) = ShadowedLabel("Best", best.gameObject, Center, Vector2.Zero, new Vector2(500, 110), "BEST 0", 64, Navy);
        bestShadow.color = Navy.WithAlpha(0.15f);
        scores.bestScoreText = bestText;
        scores.bestScoreText2 = bestShadow;
        // The coins this run took, beside the best: what the run earned towards a part.
        var coins = Panel("CoinsPill", card, Bottom, new Vector2(250, 110), new Vector2(280, 110), Navy, 55);
        var coinIcon = Panel("Icon", coins.gameObject, Center, new Vector2(-85, 0), new Vector2(64, 64), Yellow, 32);
        Panel("Inner", coinIcon.gameObject, Center, Vector2.Zero, new Vector2(36, 36), Orange, 18);
        screen.coinsGainedText = Label("Gained", coins.gameObject, Center, new Vector2(30, 0), new Vector2(170, 110), "+0", 60, Yellow);

        var next = Button("PlayNext", content, Center, new Vector2(0, -420), new Vector2(660, 200), Green, "NEXT LEVEL", 88, actions.Replay);
        var retry = Button("Retry", content, Center, new Vector2(0, -420), new Vector2(660, 200), Orange, "RETRY", 96, actions.Replay);
        screen.playNextBtn = next.gameObject;
        screen.levelFailedBtn = retry.gameObject;
        next.gameObject.AddComponent<PrimaryButton>();
        retry.gameObject.AddComponent<PrimaryButton>();
        // One row under the main button: with the banner's strip kept free there is no room for a second.
        Button("Home", content, Center, new Vector2(-345, -650), new Vector2(320, 140), Navy, "HOME", 64, actions.Home);
        Button("Share", content, Center, new Vector2(0, -650), new Vector2(320, 140), Blue, "SHARE", 64, actions.Share);
        Button("Shop", content, Center, new Vector2(345, -650), new Vector2(320, 140), Slate, "SHOP", 64, actions.Purchase);
        BuildOffers(content, screen, actions);
        Play(content, UiClips.ResultEnter);

        screen.levelCompleteUI = BuildBanner(page);
        screen.revivePanel = BuildRevivePanel(page);
        return page;
    }

    /// <summary>
    /// The offers between the card and the retry button: the coin video on the left, the free gift in the
    /// middle, the character unlock on the right. Each box's "Button" is what slides in.
    /// </summary>
    private static void BuildOffers(SceneObject content, UIGameOver screen, UIButton actions)
    {
        var size = new Vector2(320, 150);
        screen.watchAd = Button("WatchAd", content, Center, new Vector2(-350, -240), size, Blue, "+" + Catalogue.COIN_VIDEO_REWARD + " VIDEO", 52, actions.WatchAd).gameObject;
        screen.freeGift = Offer("FreeGift", content, 0, size, Yellow, "FREE GIFT", actions.FreeGift);
        screen.unlockItem = Offer("UnlockItem", content, 350, size, Green, "UNLOCK", () => actions.UnlockItem(false));
        screen.watchAd.SetActive(false);
        screen.freeGift.SetActive(false);
        screen.unlockItem.SetActive(false);
    }

    private static SceneObject Offer(string name, SceneObject content, float x, Vector2 size, Color color, string label, Action onClick)
    {
        var box = Element(name, content, Center, new Vector2(x, -240), size);
        var button = Button(IncentiveService.BUTTON, box, Center, Vector2.Zero, size, color, label, 52, onClick);
        if (color == Yellow) button.gameObject.GetComponentInChildren<UiText>()!.color = Navy;
        return box;
    }

    private static LevelCompleteUI BuildBanner(SceneObject page)
    {
        var ribbon = Panel("LevelBanner", page, Center, new Vector2(-1100, 260), new Vector2(1080, 340), Yellow);
        var banner = ribbon.gameObject.AddComponent<LevelCompleteUI>();
        banner.currentLevel = Label("Level", ribbon.gameObject, Center, new Vector2(0, 80), new Vector2(1000, 110), "Level 1", 80, Navy);
        banner.completed = Label("Result", ribbon.gameObject, Center, new Vector2(0, -50), new Vector2(1000, 160), UIGameOver.FAILED, 140, Navy);
        banner.anim = Play(ribbon.gameObject, UiClips.Banner);
        ribbon.gameObject.SetActive(false);
        return banner;
    }

    private static UIRevive BuildRevivePanel(SceneObject page)
    {
        var cover = Cover("RevivePanel", page, Navy.WithAlpha(0.9f));
        var panel = cover.gameObject;
        var revive = panel.AddComponent<UIRevive>();
        ShadowedLabel("Title", panel, Center, new Vector2(0, 560), new Vector2(900, 160), "REVIVE?", 140, White);
        Panel("RingTrack", panel, Center, new Vector2(0, 150), new Vector2(420, 420), White.WithAlpha(0.2f), 210);
        var ring = Panel("Ring", panel, Center, new Vector2(0, 150), new Vector2(420, 420), Yellow, 210);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        revive.reviveCounterImage = ring;
        Panel("RingHole", panel, Center, new Vector2(0, 150), new Vector2(330, 330), Navy, 165);
        Label("RingText", panel, Center, new Vector2(0, 150), new Vector2(320, 200), "KEEP\nYOUR\nSCORE", 54, White);
        Button("Revive", panel, Center, new Vector2(0, -300), new Vector2(680, 200), Green, "WATCH VIDEO", 84, revive.Revive);
        var skip = Button("Skip", panel, Center, new Vector2(0, -540), new Vector2(440, 130), Slate, "NO THANKS", 64, revive.Close);
        skip.gameObject.SetActive(false);
        revive.skipButton = skip.gameObject;
        panel.SetActive(false);
        return revive;
    }
}
