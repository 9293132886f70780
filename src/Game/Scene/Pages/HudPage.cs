using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The in-game HUD: the score on top, the level bar under it, the pause button top-left, the coins top-right,
/// the tutorial hints low in the screen and the boss warning just under the level bar.
/// </summary>
public static class HudPage
{
    /// <summary>
    /// Names both the prefab and the page object, and differs from the class name: a lookup by name
    /// needs "GamePlayPage", not "HudPage".
    /// </summary>
    public const string NAME = "GamePlayPage";
    /// <summary>Width allowed per character of the coin label, and the gap to its icon (bold 60-unit digits).</summary>
    private const float COIN_CHAR_WIDTH = 36, COIN_ICON_GAP = 14;

    public static readonly Prefab Prefab = new(NAME, Build);

    private static SceneObject Build()
    {
        var page = new SceneObject(NAME);
        page.AddComponent<UiRect>().FillParent();
        page.AddComponent<CanvasGroup>().alpha = 0;
        var actions = page.AddComponent<UIButton>();
        var hud = page.AddComponent<UIGamePlay>();

        var score = page.AddComponent<UIGamePlayScore>();
        var (scoreText, scoreShadow) = ShadowedLabel("Score", page, Top, new Vector2(0, -200), new Vector2(700, 190), "0", 160, White);
        score.currentScoreText = scoreText;
        score.currentScoreText2 = scoreShadow;

        BuildLevelBar(page);

        var pause = Button("Pause", page, TopLeft, new Vector2(110, -110), new Vector2(140, 140), Navy.WithAlpha(0.8f), "", 0, actions.Back);
        Panel("BarLeft", pause.gameObject, Center, new Vector2(-18, 0), new Vector2(22, 64), White, 6).raycastTarget = false;
        Panel("BarRight", pause.gameObject, Center, new Vector2(18, 0), new Vector2(22, 64), White, 6).raycastTarget = false;

        BuildCoins(page);

        var slide = Element("SlideTutorial", page, Bottom, new Vector2(0, 360), new Vector2(900, 160));
        var (slideHint, slideShadow) = ShadowedLabel("Hint", slide, Center, Vector2.Zero, new Vector2(620, 120), "SLIDE TO STEER", 72, White);
        Hint(slide, [slideHint, slideShadow], "ARROWS TO STEER", "STICK TO STEER");
        Label("ArrowLeft", slide, Center, new Vector2(-390, 0), new Vector2(100, 120), "<", 110, Yellow);
        Label("ArrowRight", slide, Center, new Vector2(390, 0), new Vector2(100, 120), ">", 110, Yellow);
        slide.SetActive(false);
        hud.slideTutorial = slide;

        // Low over the street, where no hook hangs a mine, and apart from a dialog's panel in the middle.
        var tap = Panel("TapTutorial", page, Bottom, new Vector2(0, 330), new Vector2(760, 140), Navy.WithAlpha(0.8f), 70);
        var tapHint = Label("Hint", tap.gameObject, Center, Vector2.Zero, new Vector2(740, 140), "TAP TO GRAB A HOOK", 66, Yellow);
        Hint(tap.gameObject, [tapHint], "PRESS SPACE TO GRAB A HOOK", "PRESS A TO GRAB A HOOK");
        tap.gameObject.SetActive(false);
        hud.tapTutorial = tap.gameObject;

        // Just under the level bar, in the HUD's band at the top: the play area below stays clear.
        var warning = Panel("Warning", page, Top, new Vector2(0, -500), new Vector2(560, 96), Red, 48);
        Label("Text", warning.gameObject, Center, Vector2.Zero, new Vector2(540, 96), "WARNING: BOSS!", 56, White);
        Play(warning.gameObject, UiClips.WarningPulse);
        warning.gameObject.SetActive(false);
        hud.warningSign = warning.gameObject;

        // The hook's ring where the rope leaves the play area, while its hook hangs under the HUD or higher.
        var hookMarker = Panel("HookMarker", page, Center, Vector2.Zero, new Vector2(84, 84), Navy, 42);
        hookMarker.raycastTarget = false;
        Panel("Ring", hookMarker.gameObject, Center, Vector2.Zero, new Vector2(64, 64), Art.HookOrange, 32).raycastTarget = false;
        Panel("Hole", hookMarker.gameObject, Center, Vector2.Zero, new Vector2(30, 30), Navy, 15).raycastTarget = false;
        hookMarker.gameObject.SetActive(false);
        page.AddComponent<UIHookMarker>().marker = hookMarker.rectTransform;

        Play(page, UiClips.HudEnter);
        return page;
    }

    /// <summary>The touch words as built; the keys' and the pad's once the player presses one.</summary>
    private static void Hint(SceneObject holder, UiText[] labels, string keys, string pad)
    {
        var hint = holder.AddComponent<InputHint>();
        hint.labels = labels;
        hint.keysText = keys;
        hint.padText = pad;
    }

    private static void BuildLevelBar(SceneObject page)
    {
        // The 540-unit track runs from -270 to 270, and the 104-unit badges at ±320 reach in to
        // ±268, so each covers an end of the bar by 2 units. Change these widths and offsets
        // together.
        var bar = Element("LevelBar", page, Top, new Vector2(0, -370), new Vector2(760, 110));
        Panel("Track", bar, Center, Vector2.Zero, new Vector2(540, 44), Navy.WithAlpha(0.6f), 22);
        // Same size and place as the track, so fillAmount alone decides how much of the track
        // turns yellow.
        var fill = Panel("Fill", bar, Center, Vector2.Zero, new Vector2(540, 44), Yellow, 22);
        fill.fillAmount = 0;
        var current = Panel("Current", bar, Center, new Vector2(-320, 0), new Vector2(104, 104), Yellow, 52);
        var currentText = Label("Number", current.gameObject, Center, Vector2.Zero, new Vector2(104, 104), "1", 56, Navy);
        var next = Panel("Next", bar, Center, new Vector2(320, 0), new Vector2(104, 104), Navy, 52);
        var nextText = Label("Number", next.gameObject, Center, Vector2.Zero, new Vector2(104, 104), "2", 56, White);
        var view = bar.AddComponent<LevelView>();
        view.currentLevel = currentText;
        view.nextLevel = nextText;
        view.levelfillImage = fill;
    }

    private static void BuildCoins(SceneObject page)
    {
        var pill = Panel("Coins", page, TopRight, new Vector2(-180, -110), new Vector2(320, 120), Navy.WithAlpha(0.8f), 60);
        var currency = page.AddComponent<UIGamePlayCurrency>();
        var text = Label("Amount", pill.gameObject, Center, new Vector2(-25, 0), new Vector2(230, 120), "$0", 60, Yellow,
            TextAlignment.MiddleRight);
        currency.currencyText = text;
        // The icon hangs off the label's right edge and stays just left of the digits as they grow.
        var anchorAtTextEnd = Element("IconAnchor", pill.gameObject, Center, new Vector2(90, 0), new Vector2(0, 0));
        var coin = Coin(anchorAtTextEnd, Vector2.Zero, 72);
        var placer = page.AddComponent<UIScore>();
        placer.icon = coin.transform;
        placer.text = text;
        placer.textSize = COIN_CHAR_WIDTH;
        placer.xOffset = COIN_ICON_GAP;
        placer.length = -1;
    }
}
