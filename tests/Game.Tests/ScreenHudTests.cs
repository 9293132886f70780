/*
 * Checks the score, coin, hint and warning displays of the play page through their static entry
 * points. Most tests first switch the harness from the menu to the HUD page, then call a static
 * update and read the result from the live Instance. One test makes the same calls with no HUD up
 * and expects no exception. The last test needs no HUD: it builds its own counter object on the
 * current page and drives the icon placement frame by frame.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The HUD follows the score and coins; its class-wide updates pass when it is not on screen.</summary>
public class ScreenHudTests
{
    private static UiHarness OnTheHud(int levelIndex = 0)
    {
        using var ui = new UiHarness(levelIndex: levelIndex);
        GlobalData.isReviveTaken = true; // leave the menu at once
        UiHarness.Manager.Show(UiHarness.Manager.gamePlayPrefab!, true, false);
        // The frames give the new page time to start before a test reads its Instance.
        ui.Frame(2);
        // The flag is static, so it is lowered as soon as the page is up; left raised, it would
        // still count as a revive for whatever runs next.
        GlobalData.isReviveTaken = false;
        return ui;
    }

    [Fact]
    public void UpdatesWithoutTheHud_DoNothing()
    {
        // The harness stays on its first page here, so there is no HUD instance behind these
        // calls. Getting as far as the assertions shows that none of them throws.
        using var ui = new UiHarness();
        UIGamePlayScore.UpdateCurrentScore(5);
        UIGamePlayCurrency.UpdateCurrency(5);
        UIPurchasePageCurrency.UpdateCurrency(5);
        UIGamePlay.ShowTapTutorial();
        UIGamePlay.HideSlideTutorial();
        Assert.Null(UIGamePlay.warning);
        ui.Frame();
        Assert.Null(UIGamePlay.Instance);
    }

    [Fact]
    public void Hud_FollowsScoreAndCoins()
    {
        var ui = OnTheHud();
        var score = UIGamePlayScore.Instance!;
        Assert.Equal("$0", UIGamePlayCurrency.Instance!.currencyText!.text);

        // One call has to reach two score texts, so both are read below.
        UIGamePlayScore.UpdateCurrentScore(37);
        UIGamePlayCurrency.UpdateCurrency(120);
        Assert.Equal("37", score.currentScoreText!.text);
        Assert.Equal("37", score.currentScoreText2!.text);
        Assert.Equal("$120", UIGamePlayCurrency.Instance.currencyText.text);
        ui.Frame();
    }

    [Fact]
    public void Hud_StartsWithTheStoredBalanceAndTheSlideHint()
    {
        using var ui = new UiHarness();
        // Stored before the page is shown, because no UpdateCurrency call follows: the $57 can
        // come only from what the HUD reads while starting.
        Settings.SetInt("VIRTUAL_CURRENCY", 57);
        GlobalData.isReviveTaken = true;
        UiHarness.Manager.Show(UiHarness.Manager.gamePlayPrefab!, true, false);
        ui.Frame(2);
        Assert.Equal("$57", UIGamePlayCurrency.Instance!.currencyText!.text);
        Assert.True(UIGamePlay.Instance!.slideTutorial!.activeSelf);
        UIGamePlay.HideSlideTutorial();
        Assert.False(UIGamePlay.Instance.slideTutorial.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TapTutorial_OnlyOnTheFirstLevel(int levelIndex, bool shown)
    {
        var ui = OnTheHud(levelIndex);
        // Level index 0 is the first level. For index 1 the hint stays off after the call, and
        // hiding a hint that is already off must be harmless.
        UIGamePlay.ShowTapTutorial();
        Assert.Equal(shown, UIGamePlay.Instance!.tapTutorial!.activeSelf);
        UIGamePlay.HideTapTutorial();
        Assert.False(UIGamePlay.Instance.tapTutorial.activeSelf);
        ui.Frame();
    }

    [Fact]
    public void Warning_IsReachableWhileTheHudIsUp()
    {
        var ui = OnTheHud();
        Assert.NotNull(UIGamePlay.warning);
        Assert.False(UIGamePlay.warning!.activeSelf);
        UIGamePlay.warning.SetActive(true);
        ui.Frame(10);
        // Checked in the hierarchy after ten frames, so neither the warning nor a parent of it may
        // have been switched off meanwhile.
        Assert.True(UIGamePlay.warning.activeInHierarchy);
    }

    [Fact]
    public void ScoreIcon_SitsLeftOfTheDigits_AndMovesOnlyWhenTheCountChanges()
    {
        using var ui = new UiHarness();
        var obj = new SceneObject("Counter", UiHarness.Manager.currentActivePage!);
        var text = obj.AddComponent<UiText>();
        UiRect.Of(obj).sizeDelta = new Vector2(400, 100);
        var icon = new SceneObject("Icon", obj);
        var placer = obj.AddComponent<UIScore>();
        placer.icon = icon.transform;
        placer.text = text;
        placer.textSize = 20;
        placer.xOffset = 5;
        text.text = "12";
        ui.Frame();
        Assert.Equal(-65f, icon.transform.localPosition.X);

        // A marker position the placer would not choose: if x is still 3 after the next frame, a
        // new text of the same length caused no move.
        icon.transform.localPosition = new Vector3(3, 7, 0);
        text.text = "34";
        ui.Frame();
        Assert.Equal(3f, icon.transform.localPosition.X);

        // A third digit moves the icon left by one textSize, from -65 to -85. The y of 7 survives,
        // so the placer rewrites x and leaves y alone.
        text.text = "345";
        ui.Frame();
        Assert.Equal(-85f, icon.transform.localPosition.X);
        Assert.Equal(7f, icon.transform.localPosition.Y);
    }
}
