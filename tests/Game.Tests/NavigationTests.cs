/*
 * Checks how the scene is reloaded behind the fading curtain and what the back key does in each
 * state. The UI harness supplies a scene of pages and advances time, while the scene load counter
 * shows whether a reload really happened. A reload replaces the Navigation instance, so a test
 * that spans one sees two curtains: the old one closing and the new one opening. The harness scene
 * gets its shop page from a small prefab built here.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>Scene reloads behind the curtain, and the back key's cases in their order.</summary>
public class NavigationTests
{
    /// <summary>
    /// Reads the current instance on each use, so after a reload it gives the new scene's
    /// Navigation and not the one that started the load.
    /// </summary>
    private static Navigation Nav => Navigation.Instance!;

    private static readonly Prefab Shop = new("ShopPage", () =>
    {
        var page = new SceneObject("ShopPage");
        page.AddComponent<UiRect>();
        page.AddComponent<AnsweringPage>();
        return page;
    });

    /// <summary>
    /// A page that agrees to be hidden at once, so that leaving the shop never waits on the page
    /// itself.
    /// </summary>
    private sealed class AnsweringPage : Behaviour, IPageHide
    {
        public void OnUIDisabling(Action<bool> isFinished) => isFinished(true);
    }

    private static void GiveTheSceneAShop()
    {
        // The shop is set both as the purchase prefab and in the page list, and always as the same
        // prefab object, so that Show and the back key deal with one page.
        UiHarness.Manager.purchasePrefab = Shop;
        UiHarness.Manager.pages.Add(Shop);
    }

    [Fact]
    public void AnimatedReload_CurtainIsOpaqueAfterLoadingTime_ThenLoads_ThenFadesOut()
    {
        using var ui = new UiHarness();
        int loads = Scenes.loadCount;
        Navigation.LoadScene(0, true);
        Assert.True(Nav.canvas.activeSelf);
        Assert.True(Nav.isLoading);

        ui.Seconds(0.5f);
        Assert.Equal(loads, Scenes.loadCount);
        // The bounds fit an even fade of about 0.6 seconds: 0.5 / 0.6 is roughly 0.83. The scene
        // must not load before the curtain is fully opaque, or the swap would be seen.
        Assert.InRange(Nav.panel.color.a, 0.75f, 0.95f);
        ui.Seconds(0.1f);
        Assert.Equal(1f, Nav.panel.color.a);
        ui.Frame(2);
        Assert.Equal(loads + 1, Scenes.loadCount);

        // The reloaded scene's curtain starts opaque and fades out over the loading time.
        var fresh = Nav;
        Assert.True(fresh.isLoading);
        Assert.True(fresh.canvas.activeSelf);
        Assert.InRange(fresh.panel.color.a, 0.9f, 1f);
        ui.Seconds(0.3f);
        Assert.InRange(fresh.panel.color.a, 0.3f, 0.7f);
        ui.Seconds(0.35f);
        Assert.False(fresh.canvas.activeSelf);
        Assert.False(fresh.isLoading);
        Assert.Equal(0f, fresh.panel.color.a);
        Assert.Equal("MenuPage", UiHarness.PageName);
    }

    [Fact]
    public void ReplayPressedTwiceDuringTheFade_LoadsOnce()
    {
        using var ui = new UiHarness();
        int loads = Scenes.loadCount;
        Navigation.LoadScene(0, true);
        ui.Seconds(0.3f);
        // This call lands while the curtain is closing, and the one at 0.7 seconds while the new
        // scene's curtain is opening. Both must be ignored, or the counter would rise by more than
        // one.
        Navigation.LoadScene(0, true);
        ui.Seconds(0.4f);
        Navigation.LoadScene(0, true);
        ui.Seconds(1);

        Assert.Equal(loads + 1, Scenes.loadCount);
        Assert.False(Nav.isLoading);
    }

    [Fact]
    public void ReloadWithoutAnimation_LoadsAtTheEndOfTheFrame()
    {
        using var ui = new UiHarness();
        int loads = Scenes.loadCount;
        Navigation.LoadScene(0, false);
        ui.Frame();
        Assert.Equal(loads + 1, Scenes.loadCount);
        ui.Seconds(0.7f);
        Assert.False(Nav.isLoading);
        Assert.False(Nav.canvas.activeSelf);
    }

    [Fact]
    public void BackKey_CasesInOrder_DialogThenShopThenPlayThenExitQuestion()
    {
        using var ui = new UiHarness();
        GiveTheSceneAShop();
        var popUp = PopUp.Instance!;

        // Nothing else matches: the exit question.
        ui.PressBack();
        ui.Seconds(0.3f);
        Assert.True(popUp.IsOpen());
        Assert.Equal(Navigation.EXIT_QUESTION, popUp.details.text);

        // A dialog is open: it closes, even in play or on the shop page.
        GlobalData.isInGamePlay = true;
        // The dialog is still open while play is marked as running. The dialog must win, so it
        // closes and the game is not paused.
        ui.PressBack();
        ui.Seconds(0.5f);
        Assert.False(popUp.IsOpen());
        Assert.False(GlobalData.isInPause);

        // Play is running: the run pauses through the session, which this scene of pages alone does not
        // have; NavigationPauseTests press back in a run of the real scene.
        GlobalData.isInGamePlay = false;

        // The shop page opened from the menu: back reloads the scene.
        UiHarness.Manager.Show(Shop, true, false);
        ui.Frame(2);
        int loads = Scenes.loadCount;
        ui.PressBack();
        Assert.False(popUp.IsOpen());
        // Longer than the curtain's fade, so the animated reload has had time to happen.
        ui.Seconds(0.7f);
        Assert.Equal(loads + 1, Scenes.loadCount);
    }

    [Fact]
    public void BackKey_OnTheShopOpenedFromGameOver_ReturnsToAFreshGameOverPage()
    {
        using var ui = new UiHarness();
        GiveTheSceneAShop();
        var manager = UiHarness.Manager;
        manager.Show(manager.gameOverPrefab!, true, false);
        ui.Frame(2);
        var firstGameOver = manager.currentActivePage!;
        manager.Show(Shop, true, true);
        ui.Seconds(0.5f);
        Assert.Equal("ShopPage", UiHarness.PageName);
        int loads = Scenes.loadCount;

        ui.PressBack();
        // The loading panel covers the change of page at once, before any time has passed.
        Assert.True(manager.iLoadingPanel.gameObject.activeSelf);
        ui.Seconds(0.5f);

        Assert.Equal(manager.gameOverPrefab!.name, UiHarness.PageName);
        // Game over is built anew and not shown again from before, and the unchanged load counter
        // proves that this took no scene reload.
        Assert.NotSame(firstGameOver, manager.currentActivePage);
        Assert.Equal(loads, Scenes.loadCount);
    }

    [Fact]
    public void ExitQuestion_No_ClosesAndDoesNothingElse()
    {
        using var ui = new UiHarness();
        ui.PressBack();
        ui.Seconds(0.5f);
        ui.Tap(PopUp.Instance!.cancel);
        ui.Seconds(0.5f);

        Assert.False(PopUp.Instance!.IsOpen());
        Assert.Equal("MenuPage", UiHarness.PageName);
        // Closing the dialog is not enough: the log must also show that no quit was asked for.
        Assert.False(Log.Contains("Quit requested."));
    }
}
