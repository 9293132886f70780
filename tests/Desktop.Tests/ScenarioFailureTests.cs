using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;

namespace TetherGlide.Desktop.Tests;

/// <summary>A scenario whose service fails still settles and exits, on the screen a player sees then, and says why in the log.</summary>
public sealed class ScenarioFailureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("scenario-failure-").FullName;

    public void Dispose()
    {
        AppState.Reset();
        Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // scenario, the flag and its value that make its service fail, the log line's cause
        { "rewarded", "--fail", "ads", "the ads fail: no ad loads" },
        { "menu-thumbnail", "--fail", "promo", "the promotion site fails or is off: no thumbnail" },
        { "menu-thumbnail", "--promo-server", "off", "the promotion site fails or is off: no thumbnail" },
        { "menu-thumbnail-animated", "--promo-server", "off", "the promotion site fails or is off: no thumbnail" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScenarioExitsByItself_ShowingTheMenuWithoutWhatFailed(string scenario, string flag, string value, string cause)
    {
        const int limit = 3000;
        int code = Program.Run(["--headless", "--scenario", scenario, flag, value, "--frames", $"{limit}", "--data-dir", folder], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.True(Application.isQuitRequested, "the scenario asked to quit");
        Assert.InRange(GameTime.frameCount, 60, limit - 1);
        Assert.Equal(1, Log.Count($"Scenario: {cause}; the screen shows what a player sees then."));
        Assert.Equal(MenuPage.NAME, UI.Instance!.currentPageName);
        Assert.Null(AppServices.Current.overlay.openSheet);
        Assert.False(CrossPromotion.Instance!.thumbnail.enabled);
    }
}
