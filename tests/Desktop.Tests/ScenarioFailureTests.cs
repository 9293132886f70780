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
        Runtime.FreshStart();
        Directory.Delete(folder, recursive: true);
    }

    private const string NoAds = "the ads fail: no ad loads";
    private const string NoPromo = "the promotion site fails or is off: no thumbnail";

    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // scenario, the flag and its value that make its service fail, the log line's cause, the page it ends on
        { "rewarded", "--fail", "ads", NoAds, MenuPage.NAME },
        { "menu-thumbnail", "--fail", "promo", NoPromo, MenuPage.NAME },
        { "menu-thumbnail", "--promo-server", "off", NoPromo, MenuPage.NAME },
        { "menu-thumbnail-animated", "--promo-server", "off", NoPromo, MenuPage.NAME },
        // Every other scenario that waits for an ad, too.
        { "banner", "--fail", "ads", NoAds, MenuPage.NAME },
        { "free-gift", "--fail", "ads", NoAds, MenuPage.NAME },
        { "revive", "--fail", "ads", NoAds, GameOverPage.NAME },
        { "gameover-offers", "--fail", "ads", NoAds, GameOverPage.NAME },
        { "interstitial", "--fail", "ads", "no interstitial to show", GameOverPage.NAME },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScenarioExitsByItself_WithoutWhatFailed(string scenario, string flag, string value, string cause, string page)
    {
        const int limit = 3000;
        int code = Program.Run(["--headless", "--scenario", scenario, flag, value, "--frames", $"{limit}", "--data-dir", folder], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.True(Application.isQuitRequested, "the scenario asked to quit");
        Assert.InRange(GameTime.frameCount, 60, limit - 1);
        Assert.Equal(1, Log.Count($"Scenario: {cause}; the screen shows what a player sees then."));
        Assert.Equal(page, UI.Instance!.currentPageName);
        Assert.Null(AppServices.Current.overlay.openSheet);
        Assert.False(CrossPromotion.Instance!.thumbnail.enabled);
    }
}
