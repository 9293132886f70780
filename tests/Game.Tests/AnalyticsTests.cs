/*
 * Checks which events reach the social SDK's log and which reach the analytics sink, by running a
 * headless app and reading back the JSON lines that both write. Tests build the services with
 * NewScene, or a whole GameplayHost, then step frames and report through the static
 * AnalyticsService. Lines and Names turn a sink's file into elements and event names to compare.
 * Order matters: the social side comes up only in a frame after the services are built, so an
 * event reported earlier is missing from its file.
 */
using System.Text.Json;
using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Scene;
using TetherGlide.Platform;
using TetherGlide.Platform.Local;

namespace TetherGlide.Game.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose give every test its own
/// app.
/// </summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly GameApp app;
    private readonly Runtime engine;
    private readonly LocalAppEventLog social;
    private readonly JsonLineSink analytics;
    private readonly Services services;

    public AnalyticsTests()
    {
        // An empty scene: each test builds the object that holds the services when it means to.
        app = GameApp.Start(new Options { headless = true, promoServer = GameApp.PromoOff }, new HostParts { throwawayFolder = true, scene = _ => { } });
        engine = app.engine;
        services = app.services;
        // Drops the lines logged during start-up, so the assertions on Log.Lines see only what the
        // test itself caused.
        Log.ClearMemory();
        social = (LocalAppEventLog)services.appEvents;
        analytics = (JsonLineSink)services.analytics;
    }

    public void Dispose() => app.Dispose();

    private static List<JsonElement> Lines(JsonLineSink sink)
    {
        // No file means that nothing has been written yet, which counts as no events.
        if (!File.Exists(sink.path)) return new();
        // Each line is parsed as a JSON document of its own; Clone detaches the element, so it
        // stays usable without that document.
        return File.ReadAllLines(sink.path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static List<string> Names(JsonLineSink sink) => Lines(sink).Select(e => e.GetProperty("event").GetString()!).ToList();

    /// <summary>The surviving object as a scene build makes it; a second call is a reload's twin.</summary>
    private void NewScene() => GameScene.BuildServices(services);

    [Fact]
    public void BeforeTheSocialSdkIsUp_EventsReachOnlyTheAnalyticsSdk_ThenGameStartGoesToBoth()
    {
        NewScene();
        AnalyticsService.Report(AnalyticsService.MENU_SCENE);
        Assert.False(social.isInitialized);
        Assert.Equal(new[] { "menu_scene" }, Names(analytics));
        Assert.Empty(Names(social));

        engine.Frame(0.02f); // the stand-in answers a frame after it is asked
        Assert.True(social.isInitialized);
        AnalyticsService.Report(AnalyticsService.PURCHASE_SCENE);

        // The frame put game_start ahead of purchase_scene, and the earlier menu_scene was not
        // replayed here.
        Assert.Equal(new[] { "game_start", "purchase_scene" }, Names(social));
        Assert.Equal(new[] { "menu_scene", "game_start", "purchase_scene" }, Names(analytics));
        Assert.Equal(1, social.activations);
    }

    [Fact]
    public void GameStart_IsSentOncePerRun_AndEveryLaterLoadOfTheRealSceneTellsTheSocialSdkTheAppIsActive()
    {
        using var host = new GameplayHost();
        // The host's run is read through AppServices.Current, because the social field belongs to
        // the app made in the constructor.
        var appEvents = (LocalAppEventLog)AppServices.Current.appEvents;
        host.Step();
        Assert.True(appEvents.isInitialized);
        Assert.Equal(1, appEvents.activations);
        for (int reload = 0; reload < 3; reload++)
        {
            Scenes.Load(0);
            host.Step(2);
        }
        // One activation from the first load plus three reloads makes 4, while game_start stays at
        // 1.
        Assert.Equal(4, appEvents.activations);
        Assert.Equal(1, host.Events("app_events.jsonl").Count(n => n == "game_start"));
        Assert.Equal(1, host.Events().Count(n => n == "game_start"));
        Assert.Equal(4, host.Events().Count(n => n == "menu_scene"));
    }

    [Fact]
    public void LevelEvent_GoesToTheSocialSdkOnly_WithTheLevelText()
    {
        NewScene();
        AnalyticsService.LogAchievedLevelEvent("level 0"); // dropped: not up yet
        engine.Frame(0.02f);
        AnalyticsService.LogAchievedLevelEvent("level " + 0);

        var levelEvents = Lines(social).Where(e => e.GetProperty("event").GetString() == "fb_mobile_level_achieved").ToList();
        // Both calls carry the same text, so a single entry shows that the early one was dropped
        // and not queued.
        Assert.Single(levelEvents);
        Assert.Equal("level 0", levelEvents[0].GetProperty("parameters").GetProperty("fb_level").GetString());
        Assert.DoesNotContain("fb_mobile_level_achieved", Names(analytics));
    }

    [Fact]
    public void FailedInitialization_IsLogged_SocialEventsStayDropped_AnalyticsGetsEverything()
    {
        // Set before the services are built, so that their initialization meets the fault.
        services.faults.Set(LocalAppEventLog.FAULT, true);
        NewScene();
        engine.Frame(0.02f);
        AnalyticsService.Report(AnalyticsService.GAME_PLAY_SCENE);

        Assert.Contains("Failed to initialize the social SDK.", Log.Lines);
        Assert.Empty(Names(social));
        Assert.Equal(new[] { "game_play_scene" }, Names(analytics));
    }

    [Fact]
    public void CheckoutAndPurchase_CarryTypedParametersAndTheValueToSum()
    {
        NewScene();
        engine.Frame(0.02f);
        AnalyticsService.LogInitiatedCheckoutEvent("coin_pack_1000", "coins", 2, true, "EUR", 3.98);
        AnalyticsService.LogPurchasedEvent(1, "coins", "coin_pack_5000", "EUR", 4.99);

        var lines = Lines(social);
        var checkout = lines.Single(e => e.GetProperty("event").GetString() == "fb_mobile_initiated_checkout").GetProperty("parameters");
        Assert.Equal(2, checkout.GetProperty("fb_num_items").GetInt32());
        // The flag passed as true is written as the number 1.
        Assert.Equal(1, checkout.GetProperty("fb_payment_info_available").GetInt32());
        Assert.Equal("EUR", checkout.GetProperty("fb_currency").GetString());
        // The price goes in as a double and is compared in single precision.
        Assert.Equal(3.98f, checkout.GetProperty("_valueToSum").GetSingle());
        var purchase = lines.Single(e => e.GetProperty("event").GetString() == "fb_mobile_purchase").GetProperty("parameters");
        Assert.Equal("coin_pack_5000", purchase.GetProperty("fb_content_id").GetString());
        Assert.Equal(4.99f, purchase.GetProperty("_valueToSum").GetSingle());
    }

    [Fact]
    public void AnUnwritableFile_IsReportedOnce_AndTheGameGoesOn()
    {
        NewScene();
        // Must precede the first report: CreateDirectory throws if a file already has that name.
        Directory.CreateDirectory(analytics.path); // a folder where the file should be
        AnalyticsService.ReportToFirebase("menu_scene");
        AnalyticsService.ReportToFirebase("game_play_scene");
        // Two reports fail, yet one line is logged.
        Assert.Single(Log.Lines, l => l.StartsWith("Analytics file"));
    }
}
