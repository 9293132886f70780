using TetherGlide.Engine;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Screens;
using TetherGlide.Platform.Local;
using static TetherGlide.Game.Tests.PromotionSite;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The promotion against the maker's site served for real on loopback: each run is a fresh start of the app
/// on one data folder, the catalogue asked for by the ad service's start as in play.
/// </summary>
public sealed class CrossPromotionTests : IDisposable
{
    private const string Own = "com.quorvane.tetherglidepro";
    private readonly string folder = Directory.CreateTempSubdirectory("promo-data-").FullName;
    private PromotionSite? server;

    public void Dispose()
    {
        server?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private PromotionSite Site(string catalogue) => server = new PromotionSite(folder, catalogue);

    /// <summary>One start of the app with the site; returns once the promotion's choice and its media have ended.</summary>
    private GameplayHost Start(PromotionSite site, Func<bool>? ended = null, string? installed = null, float timeout = 2)
    {
        if (installed != null) File.WriteAllText(Path.Combine(folder, LocalPackageManager.FILE), installed + "\n");
        var host = new GameplayHost(dataFolder: folder, options: o => o with { promoServer = site.baseUrl },
            afterLoad: () => CrossPromotion.Instance!.requestTimeout = timeout);
        Assert.True(host.StepUntilReal(ended ?? (() => CrossPromotion.isThumbnailDownloaded)), "the promotion's downloads ended");
        return host;
    }

    private static void End(GameplayHost host)
    {
        Settings.Flush();
        host.Dispose();
    }

    /// <summary>The menu starts again (a reload, as HOME does): a prepared thumbnail shows, an animated one once its first frame is decoded.</summary>
    private static void NextMenu(GameplayHost host)
    {
        Scenes.LoadImmediately(0);
        host.Step(2);
        var player = host.services.videoPlayer;
        if (CrossPromotion.Instance!.THUMBNAIL_URL == APIBridge.THUMBNAIL_VIDEO_CLICK_URL)
            host.StepUntilReal(() => player.isPrepared || player.error != null, 3);
        host.Step(2);
    }

    private static bool Logged(string part) => Log.Lines.Any(l => l.Contains(part));

    private static bool Shown => CrossPromotion.Instance!.thumbnail.enabled && CrossPromotion.Instance.thumbnailBG.activeSelf;

    [Fact]
    public void AnUnchangedCatalogueRotatesRunByRun_AndAChangedOneStartsAgain()
    {
        var site = Site(Array(Entry("com.quorvane.a"), Entry("com.quorvane.b"), Entry("com.quorvane.c")));
        var chosen = new List<string>();
        for (int run = 0; run < 4; run++)
        {
            var host = Start(site);
            chosen.Add(CrossPromotion.Instance!.thumbnailBuildID);
            End(host);
        }
        Assert.Equal(["com.quorvane.a", "com.quorvane.b", "com.quorvane.c", "com.quorvane.a"], chosen);

        site.Catalogue = Array(Entry("com.quorvane.c"), Entry("com.quorvane.a"), Entry("com.quorvane.b"));
        var changed = Start(site);
        Assert.Equal("com.quorvane.c", CrossPromotion.Instance!.thumbnailBuildID);
        Assert.Equal(0, Settings.GetInt(CrossPromotion.THUMBNAIL_INDEX_KEY));
        End(changed);
    }

    [Fact]
    public void TheRotationGoesOn_WhenTheSiteComesBackOnAnotherPort()
    {
        string catalogue = Array(Entry("com.quorvane.a"), Entry("com.quorvane.b"));
        var chosen = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            server?.Dispose();
            var host = Start(Site(catalogue));
            chosen.Add(CrossPromotion.Instance!.thumbnailBuildID);
            Assert.DoesNotContain(server!.baseUrl, Settings.GetString(CrossPromotion.CROSS_PROMOTION_KEY_JSON_ARRAY));
            End(host);
        }
        Assert.Equal(["com.quorvane.a", "com.quorvane.b"], chosen);
    }

    [Fact]
    public void ThisGameAndInstalledGamesAreNeverPromoted()
    {
        var site = Site(Array(Entry(Own), Entry("com.quorvane.installed"), Entry("com.quorvane.free", video: false)));
        var host = Start(site, installed: "com.quorvane.installed");
        Assert.Equal("com.quorvane.free", CrossPromotion.Instance!.thumbnailBuildID);
        Assert.Equal(2, Settings.GetInt(CrossPromotion.THUMBNAIL_INDEX_KEY));
        End(host);

        site.Catalogue = Array(Entry(Own), Entry("com.quorvane.installed"));
        var none = Start(site, ended: () => Settings.GetInt(CrossPromotion.THUMBNAIL_INDEX_KEY) == 2 && CrossPromotion.Instance!.node?.GetArrayLength() == 2);
        none.Step(5);
        Assert.Null(CrossPromotion.Instance!.THUMBNAIL_URL);
        NextMenu(none);
        Assert.False(Shown);
        End(none);
    }

    [Fact]
    public void AnImageThumbnail_IsShownAtTheNextMenu_ImpressedOnce_AndATapSendsTheClickAndOpensTheStorePage()
    {
        var site = Site(Array(Entry("com.quorvane.still", video: false)));
        var host = Start(site);
        // Tracking requests are not waited for: the impression is sent once the picture is in.
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 1));
        var promotion = CrossPromotion.Instance!;
        Assert.False(Shown);
        NextMenu(host);
        Assert.True(Shown);
        Assert.Equal("", promotion.thumbnailGameName.text);
        NextMenu(host);

        promotion.OpenThumbnailLink();
        Assert.True(host.StepUntilReal(() => site.Tracked().Count >= 2));
        Assert.Equal([("thumbnail_img_impressions", "com.quorvane.still"), ("thumbnail_image_clicks", "com.quorvane.still")],
            site.Tracked().Select(t => t.Single()).Select(kv => (kv.Key, kv.Value)));
        var opener = (LocalUrlOpener)host.services.urlOpener;
        Assert.Equal([site.baseUrl + "store/apps/details?id=com.quorvane.still"], opener.opened);
        NextMenu(host);
        Assert.False(Shown);
        End(host);
    }

    [Fact]
    public void AnAnimatedThumbnail_PlaysItsFramesWithTheGameName_AndStopsWhenThePlayStarts()
    {
        var site = Site(Array(Entry("com.quorvane.moving", image: false)));
        var host = Start(site);
        Assert.True(File.Exists(Path.Combine(folder, CrossPromotion.VIDEO_FILE_NAME)));
        Assert.False(File.Exists(Path.Combine(folder, CrossPromotion.VIDEO_FILE_NAME + ".download")));
        NextMenu(host);
        var promotion = CrossPromotion.Instance!;
        Assert.True(Shown);
        Assert.Equal("Game com.quorvane.moving", promotion.thumbnailGameName.text);
        var player = host.services.videoPlayer;
        int version = player.texture!.version;
        host.StepUntilReal(() => player.texture.version != version, 2);
        Assert.True(player.isPlaying && player.texture.version != version, "the animation moves on by itself");
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 1));

        host.Play();
        host.Step(3);
        Assert.False(promotion.thumbnailCanvasObj.activeSelf);
        Assert.False(player.isPlaying);
        Assert.Equal([("thumbnail_video_impressions", "com.quorvane.moving")], site.Tracked().Select(t => t.Single()).Select(kv => (kv.Key, kv.Value)));
        End(host);
    }

    /// <summary>Replies and servers the game must survive: each ends logged, with no thumbnail and the stored catalogue untouched.</summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "object", """{"bundleId":"com.quorvane.a"}""" },
        { "numbers", "[1, 2, 3]" },
        { "not json", "<html>maintenance</html>" },
        { "oversize", Array(Enumerable.Range(0, 1200).Select(i => Entry("com.quorvane.g" + i)).ToArray()) },
        { "silent", Array(Entry("com.quorvane.a")) },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ACatalogueThatCannotBeUsed_EndsLogged_WithNoThumbnail(string kind, string reply)
    {
        var site = Site(reply);
        if (kind == "silent") site.site.neverAnswer = true;
        var host = Start(site, ended: () => Logged("Promotion catalogue"), timeout: 1);
        Assert.Contains(Log.Lines, l => l.Contains(kind == "oversize" || kind == "silent" ? "Promotion catalogue download failed" : "is not a JSON array of objects"));
        Assert.Null(CrossPromotion.Instance!.node);
        Assert.Equal("", Settings.GetString(CrossPromotion.CROSS_PROMOTION_KEY_JSON_ARRAY));
        NextMenu(host);
        Assert.False(Shown);
        End(host);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissingThumbnail_IsAFailedDownload_NotAPictureOrVideo(bool video)
    {
        var site = Site(Array(Entry("com.quorvane.gone", video: video, image: !video, art: "missing")));
        var host = Start(site, ended: () => Logged(video ? "Error while downloading Video" : "Error while downloading thumbnail image"));
        Assert.Contains(Log.Lines, l => l.Contains("404"));
        Assert.False(CrossPromotion.Instance!.thumbnail.texture != null);
        Assert.False(File.Exists(Path.Combine(folder, CrossPromotion.VIDEO_FILE_NAME)));
        NextMenu(host);
        Assert.False(Shown);
        Assert.Empty(site.Tracked());
        End(host);
    }

    [Fact]
    public void AVideoThatCannotBeDecoded_IsLogged_AndShowsNothing()
    {
        var site = Site(Array(Entry("com.quorvane.mp4", image: false, art: "real")));
        File.WriteAllBytes(Path.Combine(site.folder, "media", "real.gif"), [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'m', (byte)'p', (byte)'4', (byte)'2']);
        var host = Start(site);
        NextMenu(host);
        Assert.True(host.StepUntilReal(() => Logged("Thumbnail video cannot be played"), 3));
        Assert.False(Shown);
        Assert.Empty(site.Tracked());
        End(host);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void AStoreLinkThatIsNotAWebAddress_OpensNothing_AndIsLogged(string link)
    {
        var site = Site(Array(Entry("com.quorvane.trap", video: false, link: link)));
        var host = Start(site);
        NextMenu(host);
        CrossPromotion.Instance!.OpenThumbnailLink();
        Assert.Empty(((LocalUrlOpener)host.services.urlOpener).opened);
        Assert.Contains(Log.Lines, l => l.Contains("Refused to open"));
        End(host);
    }

    [Fact]
    public void TrackingIdsAreEscaped_AndEntriesWhoseIdIsNotAPackageIdAreSkipped()
    {
        var site = Site(Array(Entry("com.quorvane.a&thumbnail_image_clicks=x#y", video: false), Entry("com.quorvane.ok", video: false)));
        var host = Start(site);
        Assert.Equal("com.quorvane.ok", CrossPromotion.Instance!.thumbnailBuildID);
        Assert.Contains(Log.Lines, l => l.Contains("is not a package identifier"));
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 1), "the image's impression");

        APIBridge.Track(APIBridge.THUMBNAIL_IMAGE_CLICK_URL, "a&b=c#d?e");
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 2));
        Assert.Equal(new Dictionary<string, string> { ["thumbnail_image_clicks"] = "a&b=c#d?e" }, site.Tracked()[1]);
        Assert.Contains("a%26b%3Dc%23d%3Fe", File.ReadAllLines(site.trackingLog)[1]);
        End(host);
    }

    [Fact]
    public async Task TheOutsidePagesOfTheButtonsAreTheMakersSite_WhichServesThem()
    {
        var site = Site(Array(Entry("com.quorvane.a")));
        var host = Start(site);
        var buttons = UI.Instance!.currentActivePage!.GetComponent<UIButton>()!;
        buttons.Like();
        buttons.More();
        buttons.Rate();
        var opened = ((LocalUrlOpener)host.services.urlOpener).opened;
        Assert.Equal([OutsidePages.socialPage, OutsidePages.developerPage, RateService.StorePage()], opened);
        End(host);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        foreach (var page in opened)
        {
            Assert.StartsWith(site.baseUrl, page);
            using var answer = await client.GetAsync(page);
            Assert.True(answer.IsSuccessStatusCode, page);
            Assert.Contains("<h1>", await answer.Content.ReadAsStringAsync());
        }
    }
}
