/*
 * Checks how the UI manager switches pages: which request wins, when the old page goes, and how
 * the loading panel covers the change. HoldingPage stands in for a page that is slow to hide: it
 * stores the manager's callback in a static field, and the switch stays open until the test calls
 * it. StartOnHoldingPage brings the manager onto that page, after which a test shows another page
 * and steps frames. The last argument of Show chooses whether the loading panel fades in first.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>Page switches: one at a time, the loading panel around them, the hide protocol.</summary>
public class UiPageManagerTests
{
    /// <summary>A page whose hide answer the test holds back, and which notes what it saw when asked to hide.</summary>
    private sealed class HoldingPage : Behaviour, IPageHide
    {
        /// <summary>
        /// Static because the manager creates the page from its prefab, and the tests reach the
        /// callback without looking up the instance.
        /// </summary>
        public static Action<bool>? held;
        /// <summary>
        /// Starts at -1, which no real alpha has, so a page that was never asked cannot pass for
        /// one that saw a clear panel.
        /// </summary>
        public static float panelAlphaWhenAsked = -1;
        public static bool panelActiveWhenAsked;

        public void OnUIDisabling(Action<bool> isFinished)
        {
            var panel = UI.Instance!.iLoadingPanel;
            panelActiveWhenAsked = panel.gameObject.activeInHierarchy;
            panelAlphaWhenAsked = panel.color.a;
            held = isFinished;
        }
    }

    private static readonly Prefab Holding = new("HoldingPage", () =>
    {
        var page = new SceneObject("HoldingPage");
        page.AddComponent<UiRect>();
        page.AddComponent<HoldingPage>();
        return page;
    });

    private static UiHarness StartOnHoldingPage()
    {
        using var ui = new UiHarness();
        var manager = UiHarness.Manager;
        // Holding takes the purchase page's place, so a test can later recognise it as the
        // template in previousActivePage.
        manager.purchasePrefab = Holding;
        manager.pages.Add(Holding);
        manager.Show(Holding, true, false);
        ui.Frame(2);
        Assert.Equal("HoldingPage", UiHarness.PageName);
        // Cleared so that a non-null callback afterwards proves the test's own switch asked the
        // page to hide.
        HoldingPage.held = null;
        return ui;
    }

    [Fact]
    public void ANewPageFillsTheCanvas_WhateverCornerOffsetsItsTemplateHas()
    {
        // With these offsets kept, the page would cover 1000 x 1600 of the 1080 x 1920 canvas: 40
        // off each side, 120 off the bottom and 200 off the top.
        var inset = new Prefab("InsetPage", () =>
        {
            var page = new SceneObject("InsetPage");
            var rect = page.AddComponent<UiRect>();
            rect.anchorMin = System.Numerics.Vector2.Zero;
            rect.anchorMax = System.Numerics.Vector2.One;
            rect.offsetMin = new System.Numerics.Vector2(40, 120);
            rect.offsetMax = new System.Numerics.Vector2(-40, -200);
            return page;
        });
        using var ui = new UiHarness();
        UiHarness.Manager.Show(inset, true, false);
        ui.Frame(2);

        var page = UiRect.Of(UiHarness.Manager.currentActivePage!);
        Assert.Equal("InsetPage", UiHarness.PageName);
        Assert.Equal(System.Numerics.Vector2.Zero, page.offsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, page.offsetMax);
        var canvas = UiRect.Of(UiHarness.Manager.UICanvas.gameObject);
        Assert.Equal(canvas.canvasRect, page.canvasRect);
    }

    [Fact]
    public void TwoShowsInOneFrame_SwitchOnce()
    {
        using var ui = new UiHarness();
        var manager = UiHarness.Manager;
        manager.Show(manager.gameOverPrefab!, true, false);
        // The second request is dropped, not queued: three frames later the first one's page is
        // still the current one.
        manager.Show(manager.gamePlayPrefab!, true, false);
        ui.Frame(3);

        Assert.Equal(manager.gameOverPrefab!.name, UiHarness.PageName);
        // Passing true counts inactive objects too, so a page that was merely hidden would be
        // found.
        Assert.Single(manager.UICanvas.gameObject.GetComponentsInChildren<UIGameOver>(true));
        Assert.Empty(manager.UICanvas.gameObject.GetComponentsInChildren<UIGamePlay>(true));
        Assert.Empty(manager.UICanvas.gameObject.GetComponentsInChildren<UIMenu>(true));
    }

    [Fact]
    public void WithLoadingPanel_PanelIsOpaqueBeforeThePageHides_AndGone02sAfterTheNewPage()
    {
        var ui = StartOnHoldingPage();
        var manager = UiHarness.Manager;
        manager.Show(manager.gameOverPrefab!, true, true);
        // 15 frames, enough for the panel to fade in fully; the page is asked to hide only behind
        // an opaque panel.
        ui.Seconds(0.25f);

        Assert.NotNull(HoldingPage.held);
        Assert.True(HoldingPage.panelActiveWhenAsked);
        Assert.Equal(1f, HoldingPage.panelAlphaWhenAsked);
        Assert.True(manager.isLoading);

        HoldingPage.held!(true);
        // No frame runs between the answer and this check, so the new page must be in place when
        // the callback returns.
        Assert.Equal(manager.gameOverPrefab!.name, UiHarness.PageName);
        Assert.False(manager.isLoading);
        // The two waits are 6 and 9 frames, so the panel is checked at 0.1 s and 0.25 s, on either
        // side of the 0.2 s at which it goes.
        ui.Seconds(0.1f);
        Assert.True(manager.iLoadingPanel.gameObject.activeSelf);
        ui.Seconds(0.15f);
        Assert.False(manager.iLoadingPanel.gameObject.activeSelf);
        Assert.Equal(0f, manager.iLoadingPanel.color.a);
    }

    [Fact]
    public void WithoutLoadingPanel_NoFadeIn_AndThePanelEndsHiddenAndClear()
    {
        var ui = StartOnHoldingPage();
        var manager = UiHarness.Manager;
        manager.Show(manager.gameOverPrefab!, true, false);

        // Without the panel the page is asked inside Show itself, before another frame runs.
        Assert.NotNull(HoldingPage.held);
        Assert.False(HoldingPage.panelActiveWhenAsked);
        HoldingPage.held!(true);
        ui.Seconds(0.3f);
        Assert.False(manager.iLoadingPanel.gameObject.activeSelf);
        Assert.Equal(0f, manager.iLoadingPanel.color.a);
    }

    [Fact]
    public void AHeldAnswer_DelaysDestructionAndCreation_AndBlocksOtherSwitches()
    {
        var ui = StartOnHoldingPage();
        var manager = UiHarness.Manager;
        var old = manager.currentActivePage!;
        manager.Show(manager.gameOverPrefab!, true, false);
        ui.Seconds(1);
        // Asked for while the first switch still waits for its answer, so it is ignored; once the
        // answer comes, the game over page appears, not this one.
        manager.Show(manager.gamePlayPrefab!, true, false);
        ui.Frame(2);

        Assert.True(old.Exists());
        Assert.Equal("HoldingPage", UiHarness.PageName);

        HoldingPage.held!(true);
        // The new page is current as soon as the answer is given; this frame lets the old object's
        // destruction take effect before Exists is checked.
        ui.Frame();
        Assert.False(old.Exists());
        Assert.Equal(manager.gameOverPrefab!.name, UiHarness.PageName);
        // previousActivePage holds the template, not the destroyed page object.
        Assert.Same(manager.purchasePrefab, manager.previousActivePage);
    }

    [Fact]
    public void NewPage_FillsTheCanvas_AndBearsTheTemplatesName()
    {
        using var ui = new UiHarness();
        var manager = UiHarness.Manager;
        manager.Show(manager.gameOverPrefab!, true, false);
        ui.Frame(2);

        var page = manager.currentActivePage!;
        Assert.Equal(manager.gameOverPrefab!.name, page.name);
        Assert.Same(manager.UICanvas, page.transform.parent);
        var rect = UiRect.Of(page).canvasRect;
        Assert.Equal(new Rect(0, 0, 1080, 1920), rect);
        Assert.NotNull(page.GetComponent<UIPage>());
        Assert.Equal(manager.menuPrefab!.name, manager.previousActivePage!.name);
    }
}
