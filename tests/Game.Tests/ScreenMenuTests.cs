/*
 * Checks the menu page from a fresh start to its exit into play, and the settings toggle that
 * swaps two button groups. The exit depends on two static flags that must be set before Show is
 * called: with isToMove set and isReviveTaken clear the menu plays its exit animation first,
 * otherwise the HUD replaces it at once. The toggle tests advance the harness by seconds, since a
 * toggle has a main move guarded by a running flag and then a short settle move that the flag no
 * longer covers.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The menu: its level label, its exit into play, and the settings toggle.</summary>
public class ScreenMenuTests
{
    /// <summary>
    /// Looked up on each use, so it follows the current instance instead of keeping one from an
    /// earlier harness.
    /// </summary>
    private static UIMenu Menu => UIMenu.Instance!;

    /// <summary>
    /// The stored index counts from zero and the label from one, so index 4 reads "Level 5".
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(4, "Level 5")]
    public void FreshStart_ShowsTheMenuWithTheStoredLevel(int index, string shown)
    {
        using var ui = new UiHarness(levelIndex: index);
        Assert.Equal(MenuPage.NAME, UiHarness.PageName);
        Assert.Equal(shown, Menu.currentLevel!.text);
        Assert.True(Menu.menuButtons.activeInHierarchy);
        Assert.False(Menu.settingsMoreButton.activeSelf);
    }

    /// <summary>What the session does to the pages when play starts.</summary>
    private static void StartPlay()
    {
        // Must be set before Show, which decides there and then whether the menu animates out.
        GlobalData.isToMove = true;
        UiHarness.Manager.Show(UiHarness.Manager.gamePlayPrefab!, true, false);
    }

    [Fact]
    public void Play_RunsTheExitAnimation_AndSwitchesOnlyWhenItEnds()
    {
        using var ui = new UiHarness();
        // Kept now because currentActivePage moves on to the HUD later, and the test still has to
        // ask whether the old page exists.
        var menuPage = UiHarness.Manager.currentActivePage!;
        StartPlay();
        // Stops 0.1 s short of the end: the fade must be well advanced but not finished, and the
        // menu must still be the active page.
        ui.Seconds(UiClips.MENU_EXIT_SECONDS - 0.1f);

        Assert.Equal(MenuPage.NAME, UiHarness.PageName);
        Assert.True(menuPage.Exists());
        Assert.InRange(menuPage.GetComponent<CanvasGroup>()!.alpha, 0.05f, 0.5f);
        Assert.False(GlobalData.isInGamePlay);

        // Brings the total to 0.05 s past the end of the animation, enough for the switch to have
        // happened.
        ui.Seconds(0.15f);
        Assert.Equal(HudPage.NAME, UiHarness.PageName);
        Assert.True(GlobalData.isInGamePlay);
        ui.Frame();
        Assert.False(menuPage.Exists());
    }

    [Theory]
    [InlineData(true)]  // back from a revive: play starts at once, without the exit animation
    [InlineData(false)] // the shop opens: play is not starting
    public void WithoutAMovingStart_TheMenuLeavesAtOnce(bool reviveTaken)
    {
        using var ui = new UiHarness();
        GlobalData.isReviveTaken = reviveTaken;
        GlobalData.isToMove = reviveTaken;
        UiHarness.Manager.Show(UiHarness.Manager.gamePlayPrefab!, true, false);
        // Read with no frame in between, so the switch has to happen inside Show itself.
        Assert.Equal(HudPage.NAME, UiHarness.PageName);
        ui.Frame();
    }

    [Fact]
    public void SettingsToggle_SlidesTheGroupsOver_AndIgnoresASecondPressWhileRunning()
    {
        using var ui = new UiHarness();
        var settings = UiHarness.Find(UiHarness.Manager.currentActivePage!, "Settings");
        ui.Tap(settings);
        Assert.True(Menu.isTogglingSettingsButton);
        // The second tap falls inside the running toggle. If it were accepted, the groups would
        // head back and the assertions below would find the play group in place.
        ui.Seconds(0.2f);
        ui.Tap(settings);
        ui.Seconds(0.5f);

        // One toggle ran: settings in, play group parked and switched off.
        Assert.False(Menu.isTogglingSettingsButton);
        Assert.False(Menu.menuButtons.activeSelf);
        Assert.True(Menu.settingsMoreButton.activeSelf);
        // Leaves time for the settle move, which goes on after the running flag has dropped.
        ui.Seconds(0.4f);
        Assert.Equal(0f, Menu.settingsMoreButton.transform.localPosition.X, 3);
        // The groups park on opposite sides: play buttons at +600, settings at -600.
        Assert.Equal(600f, Menu.menuButtons.transform.localPosition.X, 3);

        ui.Tap(settings);
        ui.Seconds(1);
        Assert.True(Menu.menuButtons.activeSelf);
        Assert.False(Menu.settingsMoreButton.activeSelf);
        Assert.Equal(0f, Menu.menuButtons.transform.localPosition.X, 3);
        Assert.Equal(-600f, Menu.settingsMoreButton.transform.localPosition.X, 3);
    }

    [Fact]
    public void SettingsToggle_StartedDuringTheSettleMove_StartsFromTheGroupsCurrentPlace()
    {
        using var ui = new UiHarness();
        Menu.ToggleSettingsButton();
        // Picked to fall after the flag drops but before the settle move ends, so the group is
        // still between 20 and its resting place at 0.
        ui.Seconds(0.65f);
        Assert.False(Menu.isTogglingSettingsButton);
        float midSettle = Menu.settingsMoreButton.transform.localPosition.X;
        Assert.InRange(midSettle, 0.5f, 20f);

        Menu.ToggleSettingsButton();
        ui.Frame();
        // The closing move heads for x = 20 from where the settle left the group, not from 0.
        float x = Menu.settingsMoreButton.transform.localPosition.X;
        // For example, with the group at 10 when the toggle starts, x after one frame must lie
        // between 9 and 20; the one unit below is tolerance.
        Assert.InRange(x, midSettle - 1, 20f);
        ui.Seconds(1);
        Assert.True(Menu.menuButtons.activeSelf);
    }
}
