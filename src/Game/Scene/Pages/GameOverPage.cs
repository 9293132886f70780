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
    /// <summary>Darker than the quiet buttons it carries, so they stand out on it.</summary>
    private static readonly Color SheetColor = Night.WithAlpha(0.97f);

    // The page's grid, in canvas units from the middle of the page: one column of 920 inside the sheet, with
    // rows a gap apart from the top of the sheet down: the level, the card, the offers, the main button and
    // the row of HOME, SHARE and SHOP.
    private const float Width = 920, SheetTop = 620;
    private const float LevelY = 530, CardY = 130, CardHeight = 640;
    private const float OfferY = -300, OfferHeight = 140, MainY = -500, MainHeight = 180, RowY = -695, RowHeight = 130;
    /// <summary>Three cells of a row, a gap apart, filling the column.</summary>
    private const float Cell = (Width - 2 * Gap) / 3;
    /// <summary>The offer row and its gap: what closes when no offer shows.</summary>
    private const float OfferBand = OfferHeight + Gap;

    private static SceneObject Build()
    {
        var page = new SceneObject(NAME);
        page.AddComponent<UiRect>().FillParent();
        var actions = page.AddComponent<UIButton>();
        var screen = page.AddComponent<UIGameOver>();
        var scores = page.AddComponent<UIGameOverScore>();
        screen.completedColor = Green;
        screen.failedColor = Red;

        // The street stays behind as a darkened backdrop, and one rounded sheet carries the card and every
        // button, so the landed hero no longer pokes out between them.
        Cover("Dim", page, Navy.WithAlpha(0.6f));

        var content = Stretched("Result", page);
        var group = content.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.interactable = false;
        float sheetBottom = RowY - RowHeight / 2 - Gap;
        var sheet = Panel("Sheet", content, Center, new Vector2(0, (SheetTop + sheetBottom) / 2), new Vector2(Width + 2 * Gap, SheetTop - sheetBottom), SheetColor, CardRadius + Gap);
        sheet.raycastTarget = false;
        var (level, levelShadow) = ShadowedLabel("Level", content, Center, new Vector2(0, LevelY), new Vector2(Width, 120), "LEVEL 1", TitleSize, White);
        screen.levelText = level;

        var card = Panel("Card", content, Center, new Vector2(0, CardY), new Vector2(Width, CardHeight), White, CardRadius).gameObject;
        screen.levelFinishText = Label("Outcome", card, Top, new Vector2(0, -110), new Vector2(Width - 2 * Gap, 150), UIGameOver.FAILED, 120, Red);
        Label("ScoreCaption", card, Center, new Vector2(0, 60), new Vector2(600, 70), "SCORE", CaptionSize, Slate);
        var (score, scoreShadow) = ShadowedLabel("Score", card, Center, new Vector2(0, -50), new Vector2(800, 180), "0", 170, Navy);
        scoreShadow.color = Navy.WithAlpha(0.15f);
        scores.currentScoreText = score;
        scores.currentScoreText2 = scoreShadow;
        // The best and this run's coins share the card's bottom row, two gaps in from its edges and one apart.
        const float pillY = Gap + 55, bestWidth = 480, coinsWidth = Width - 2 * (2 * Gap) - Gap - bestWidth;
        var best = Panel("BestPill", card, Bottom, new Vector2(-Width / 2 + 2 * Gap + bestWidth / 2, pillY), new Vector2(bestWidth, 110), Yellow, 55);
        var (bestText, bestShadow) = ShadowedLabel("Best", best.gameObject, Center, Vector2.Zero, new Vector2(bestWidth, 110), "BEST 0", 64, Navy);
        bestShadow.color = Navy.WithAlpha(0.15f);
        scores.bestScoreText = bestText;
        scores.bestScoreText2 = bestShadow;
        // The coins this run took, beside the best: what the run earned towards a part.
        var coins = Panel("CoinsPill", card, Bottom, new Vector2(Width / 2 - 2 * Gap - coinsWidth / 2, pillY), new Vector2(coinsWidth, 110), Navy, 55);
        Coin(coins.gameObject, new Vector2(-60, 0), 72);
        screen.coinsGainedText = Label("Gained", coins.gameObject, Center, new Vector2(40, 0), new Vector2(130, 110), "+0", 60, Yellow);

        // One primary colour: the way on, whether it is the next level or a retry.
        var mainSize = new Vector2(Width, MainHeight);
        var next = Button("PlayNext", content, Center, new Vector2(0, MainY), mainSize, Primary, "NEXT LEVEL", 88, actions.Replay);
        var retry = Button("Retry", content, Center, new Vector2(0, MainY), mainSize, Primary, "RETRY", 96, actions.Replay);
        screen.playNextBtn = next.gameObject;
        screen.levelFailedBtn = retry.gameObject;
        next.gameObject.AddComponent<PrimaryButton>();
        retry.gameObject.AddComponent<PrimaryButton>();
        var rowSize = new Vector2(Cell, RowHeight);
        var home = Button("Home", content, Center, new Vector2(-(Cell + Gap), RowY), rowSize, Dusk, "HOME", 64, actions.Home);
        var share = Button("Share", content, Center, new Vector2(0, RowY), rowSize, Dusk, "SHARE", 64, actions.Share);
        var shop = Button("Shop", content, Center, new Vector2(Cell + Gap, RowY), rowSize, Dusk, "SHOP", 64, actions.Purchase);
        var row = BuildOffers(content, screen, actions);
        row.sheet = sheet.rectTransform;
        row.above = [level.rectTransform, levelShadow.rectTransform, UiRect.Of(card)];
        row.below = [UiRect.Of(next.gameObject), UiRect.Of(retry.gameObject), UiRect.Of(home.gameObject), UiRect.Of(share.gameObject), UiRect.Of(shop.gameObject)];
        row.band = OfferBand;
        row.pitch = Cell + Gap;
        Play(content, UiClips.ResultEnter);

        screen.levelCompleteUI = BuildBanner(page);
        screen.revivePanel = BuildRevivePanel(page);
        return page;
    }

    /// <summary>
    /// The offers between the card and the main button: the coin video, the free gift and the character
    /// unlock, in that order, centred in the row whichever of them show. Each box's "Button" is what slides in.
    /// </summary>
    private static OfferRow BuildOffers(SceneObject content, UIGameOver screen, UIButton actions)
    {
        var size = new Vector2(Cell, OfferHeight);
        var video = Button("WatchAd", content, Center, new Vector2(-(Cell + Gap), OfferY), size, Secondary, "", 0, actions.WatchAd);
        // The reward in coins on top, what earns it under.
        Coin(video.gameObject, new Vector2(-64, 22), 60);
        Label("Amount", video.gameObject, Center, new Vector2(32, 22), new Vector2(120, 70), "+" + Catalogue.COIN_VIDEO_REWARD, 56, White);
        Label("Label", video.gameObject, Center, new Vector2(0, -34), new Vector2(Cell - 40, 50), "VIDEO", 38, White);
        screen.watchAd = video.gameObject;
        screen.freeGift = Offer("FreeGift", content, 0, size, Yellow, "FREE GIFT", actions.FreeGift);
        screen.unlockItem = Offer("UnlockItem", content, Cell + Gap, size, Green, "UNLOCK", () => actions.UnlockItem(false));
        screen.watchAd.SetActive(false);
        screen.freeGift.SetActive(false);
        screen.unlockItem.SetActive(false);
        var row = content.AddComponent<OfferRow>();
        row.offers = [UiRect.Of(screen.watchAd), UiRect.Of(screen.freeGift), UiRect.Of(screen.unlockItem)];
        return row;
    }

    private static SceneObject Offer(string name, SceneObject content, float x, Vector2 size, Color color, string label, Action onClick)
    {
        var box = Element(name, content, Center, new Vector2(x, OfferY), size);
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
        // It owns the screen: the result under it must not read through as a ghost.
        var cover = Cover("RevivePanel", page, Backdrop);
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
        Button("Revive", panel, Center, new Vector2(0, -280), new Vector2(680, 200), Primary, "WATCH VIDEO", HeadingSize, revive.Revive);
        var skip = Button("Skip", panel, Center, new Vector2(0, -485), new Vector2(440, 130), Dusk, "NO THANKS", 64, revive.Close);
        skip.gameObject.SetActive(false);
        revive.skipButton = skip.gameObject;
        panel.SetActive(false);
        return revive;
    }
}
