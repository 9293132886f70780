/*
 * Runs CrossPromotion end to end: a PromotionSite serves a catalogue and its media, and a
 * GameplayHost downloads them, shows the thumbnail and sends tracking requests back. A test builds
 * the catalogue from Array and Entry, passes it to Site, calls Start and then NextMenu, because a
 * prepared thumbnail appears only when the menu loads again. The data folder outlives each host,
 * so the stored catalogue, the rotation index and the video file carry over from run to run. Waits
 * that depend on the network or a decoder go through StepUntilReal, the others count frames.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Screens;
using TetherGlide.Platform.Local;
using TetherGlide.Platform.Media;
using TetherGlide.Platform.Tests;
using static TetherGlide.Game.Tests.PromotionSite;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The promotion against the maker's site served for real on loopback: each run is a fresh start of the app
/// on one data folder, the catalogue asked for by the ad service's start as in play.
/// </summary>
public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// Must match the identifier the game takes for its own, or the test that it never promotes
    /// itself would prove nothing.
    /// </summary>
    private const string Own = "com.quorvane.tetherglidepro";
    /// <summary>
    /// A new folder for each test, so that no settings or downloads leak from one test into
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("promo-data-").FullName;
    private PromotionSite? server;

    public void Dispose()
    {
        // The site was given this folder too, so it stops before the folder is deleted.
        server?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The field holds only the latest site, so a test that makes a second one must dispose the
    /// first itself.
    /// </summary>
    private PromotionSite Site(string catalogue) => server = new PromotionSite(folder, catalogue);

    /// <summary>One start of the app with the site; returns once the promotion's choice and its media have ended.</summary>
    /// <param name="withoutFfmpeg">The video player finds no ffmpeg, as on a machine without one.</param>
    private GameplayHost Start(PromotionSite site, Func<bool>? ended = null, string? installed = null, float timeout = 2, bool withoutFfmpeg = false)
    {
        // Written before the host is built, so the list of installed games is there when the app
        // starts.
        if (installed != null) File.WriteAllText(Path.Combine(folder, LocalPackageManager.FILE), installed + "\n");
        // The timeout belongs to the CrossPromotion instance, so it can only be set after the
        // scene has loaded. The decoder given a null path behaves as if ffmpeg were not installed.
        var host = new GameplayHost(dataFolder: folder, options: o => o with { promoServer = site.baseUrl },
            afterLoad: () => CrossPromotion.Instance!.requestTimeout = timeout,
            withServices: withoutFfmpeg ? s => s with { videoPlayer = new AnimatedImagePlayer(s.imageDecoder, new FfmpegVideoDecoder(() => null)) } : null);
        // By default the wait ends when a thumbnail is in. A test that expects none must pass its
        // own condition, or this assertion fails.
        Assert.True(host.StepUntilReal(ended ?? (() => CrossPromotion.isThumbnailDownloaded)), "the promotion's downloads ended");
        return host;
    }

    private static void End(GameplayHost host)
    {
        // The next run reads the catalogue and the rotation index from disk, so they must be
        // written before the host goes.
        Settings.Flush();
        host.Dispose();
    }

    /// <summary>The menu starts again (a reload, as HOME does): a prepared thumbnail shows, an animated one once its first frame is decoded.</summary>
    private static void NextMenu(GameplayHost host)
    {
        Scenes.LoadImmediately(0);
        host.Step(2);
        // Only a video needs this wait, as its first frame is decoded in real time. An error ends
        // it too, and the result is not asserted, so tests with unplayable videos can go on to
        // their own checks.
        var player = host.services.videoPlayer;
        if (CrossPromotion.Instance!.THUMBNAIL_URL == APIBridge.THUMBNAIL_VIDEO_CLICK_URL)
            host.StepUntilReal(() => player.isPrepared || player.error != null, 3);
        host.Step(2);
    }

    private static bool Logged(string part) => Log.Lines.Any(l => l.Contains(part));

    /// <summary>
    /// Both the picture and its background must be on for the thumbnail to count as shown.
    /// </summary>
    private static bool Shown => CrossPromotion.Instance!.thumbnail.enabled && CrossPromotion.Instance.thumbnailBG.activeSelf;

    [Fact]
    public void AnUnchangedCatalogueRotatesRunByRun_AndAChangedOneStartsAgain()
    {
        // Three entries over four runs take the indexes 0, 1, 2 and 0 again, so the last run shows
        // the wrap.
        var site = Site(Array(Entry("com.quorvane.a"), Entry("com.quorvane.b"), Entry("com.quorvane.c")));
        var chosen = new List<string>();
        for (int run = 0; run < 4; run++)
        {
            var host = Start(site);
            chosen.Add(CrossPromotion.Instance!.thumbnailBuildID);
            End(host);
        }
        Assert.Equal(["com.quorvane.a", "com.quorvane.b", "com.quorvane.c", "com.quorvane.a"], chosen);

        // The same three entries in another order count as a change. The last run ended on index
        // 0; going on would pick index 1, which is now a, so getting c proves a fresh start.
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
            // Stops the earlier site, so the next run meets the same catalogue at a new address.
            server?.Dispose();
            var host = Start(Site(catalogue));
            chosen.Add(CrossPromotion.Instance!.thumbnailBuildID);
            // If the address were part of the stored text, a new port would look like a changed
            // catalogue and restart the rotation.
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
        // Skipped entries keep their places: this game is 0, the installed one 1, and the chosen
        // one 2.
        Assert.Equal(2, Settings.GetInt(CrossPromotion.THUMBNAIL_INDEX_KEY));
        End(host);

        site.Catalogue = Array(Entry(Own), Entry("com.quorvane.installed"));
        // No thumbnail will come, so the wait watches the index run past both entries to 2. The
        // first run already stored a 2, so the catalogue's length is checked as well, to be sure
        // that the new one has arrived.
        var none = Start(site, ended: () => Settings.GetInt(CrossPromotion.THUMBNAIL_INDEX_KEY) == 2 && CrossPromotion.Instance!.node?.GetArrayLength() == 2);
        // A few more frames, in which a wrong late choice would show itself.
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
        // The picture is in, but the menu that was open during the download does not change.
        Assert.False(Shown);
        NextMenu(host);
        Assert.True(Shown);
        Assert.Equal("", promotion.thumbnailGameName.text);
        // A second showing must not send a second impression; the exact list below would reveal
        // it.
        NextMenu(host);

        promotion.OpenThumbnailLink();
        // Waits for at least two, so that a surplus request reaches the exact comparison instead
        // of stalling the wait.
        Assert.True(host.StepUntilReal(() => site.Tracked().Count >= 2));
        Assert.Equal([("thumbnail_img_impressions", "com.quorvane.still"), ("thumbnail_image_clicks", "com.quorvane.still")],
            site.Tracked().Select(t => t.Single()).Select(kv => (kv.Key, kv.Value)));
        var opener = (LocalUrlOpener)host.services.urlOpener;
        Assert.Equal([site.baseUrl + "store/apps/details?id=com.quorvane.still"], opener.opened);
        // Once tapped, the promotion is not shown again at the next menu.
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
        // The temporary download name must be gone, leaving only the finished file.
        Assert.False(File.Exists(Path.Combine(folder, CrossPromotion.VIDEO_FILE_NAME + ".download")));
        NextMenu(host);
        var promotion = CrossPromotion.Instance!;
        Assert.True(Shown);
        Assert.Equal("Game com.quorvane.moving", promotion.thumbnailGameName.text);
        var player = host.services.videoPlayer;
        // The version is noted first, because a later change in it is the sign of a new frame.
        int version = player.texture!.version;
        host.StepUntilReal(() => player.texture.version != version, 2);
        Assert.True(player.isPlaying && player.texture.version != version, "the animation moves on by itself");
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 1));

        // Starting to play must hide the thumbnail and also stop its player, which would otherwise
        // go on decoding unseen.
        host.Play();
        host.Step(3);
        Assert.False(promotion.thumbnailCanvasObj.activeSelf);
        Assert.False(player.isPlaying);
        Assert.Equal([("thumbnail_video_impressions", "com.quorvane.moving")], site.Tracked().Select(t => t.Single()).Select(kv => (kv.Key, kv.Value)));
        End(host);
    }

    [FfmpegFact]
    public void AnMp4Thumbnail_IsDecoded_AndItsFramesMoveOnInTheThumbnail()
    {
        var site = Site(Array(Entry("com.quorvane.clip", image: false, clip: "mp4")));
        var host = Start(site);
        NextMenu(host);
        var promotion = CrossPromotion.Instance!;
        Assert.True(Shown, string.Join("\n", Log.Lines.TakeLast(5)));
        Assert.Contains("Done Preparing Video", Log.Lines);
        var shown = promotion.thumbnail.texture!;
        // The thumbnail shows the player's own texture, so new frames appear without being handed
        // over.
        Assert.Same(host.services.videoPlayer.texture, shown);
        Assert.Equal((240, 240), (shown.width, shown.height));
        // A copy is needed: the same texture is read again later, and comparing it with itself
        // would always match.
        var earlier = shown.Pixels.ToArray();
        host.Step(30);
        Assert.False(earlier.AsSpan().SequenceEqual(shown.Pixels), "half a second later the clip shows another frame");
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 1));
        Assert.Equal([("thumbnail_video_impressions", "com.quorvane.clip")], site.Tracked().Select(t => t.Single()).Select(kv => (kv.Key, kv.Value)));
        End(host);
    }

    [Fact]
    public void WithoutFfmpeg_AnMp4GivesWayToTheEntrysStillPicture_SaidOnceInTheLog()
    {
        // The entry has both a clip and a still picture, so there is something to fall back on.
        var site = Site(Array(Entry("com.quorvane.clip", clip: "mp4")));
        var host = Start(site, withoutFfmpeg: true);
        NextMenu(host);
        // The still follows only after the video has failed, so it may come later than NextMenu's
        // own wait.
        Assert.True(host.StepUntilReal(() => Shown, 3), "the still is shown at the menu that tried the video");
        var promotion = CrossPromotion.Instance!;
        // The expected picture is decoded from the file the site serves, and comparing pixels
        // proves that this picture is shown and not merely some texture.
        var still = new StbImageDecoder().Decode(File.ReadAllBytes(Path.Combine(site.folder, "media", "rooftopdash.png")), out _)!.frames[0];
        Assert.True(still.Pixels.SequenceEqual(promotion.thumbnail.texture!.Pixels), "the entry's still picture");
        Assert.Equal("Game com.quorvane.clip", promotion.thumbnailGameName.text);
        // Two more menus would each log the failure again if the video were retried; the
        // comparison below allows one line in all.
        NextMenu(host);
        NextMenu(host);
        Assert.True(Shown);
        Assert.Equal(["Thumbnail video cannot be played: '" + CrossPromotion.playbackDir + "' cannot be played (no video decoder: ffmpeg was not found on PATH); showing its still picture"],
            Log.Lines.Where(l => l.Contains("ffmpeg")));

        promotion.OpenThumbnailLink();
        Assert.True(host.StepUntilReal(() => site.Tracked().Count >= 2));
        // The video was never seen, so both the impression and the click are counted as those of
        // an image.
        Assert.Equal([("thumbnail_img_impressions", "com.quorvane.clip"), ("thumbnail_image_clicks", "com.quorvane.clip")],
            site.Tracked().Select(t => t.Single()).Select(kv => (kv.Key, kv.Value)));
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
        // This catalogue is valid but never sent, so only the request's timeout of 1 can end the
        // wait.
        if (kind == "silent") site.site.neverAnswer = true;
        var host = Start(site, ended: () => Logged("Promotion catalogue"), timeout: 1);
        // Two kinds of failure: the oversize and silent replies fail as downloads, while the
        // others arrive whole and are refused for their content.
        Assert.Contains(Log.Lines, l => l.Contains(kind == "oversize" || kind == "silent" ? "Promotion catalogue download failed" : "is not a JSON array of objects"));
        Assert.Null(CrossPromotion.Instance!.node);
        // A bad reply must not be stored, as the stored catalogue is what later runs compare with.
        Assert.Equal("", Settings.GetString(CrossPromotion.CROSS_PROMOTION_KEY_JSON_ARRAY));
        NextMenu(host);
        Assert.False(Shown);
        End(host);
    }

    /// <summary>A GIF of a 1x1 screen with <paramref name="frames"/> frames of the given size, each one index behind a clear code.</summary>
    private static byte[] HostileGif(int frames, int w, int h)
    {
        var gif = new List<byte>("GIF89a"u8.ToArray());
        gif.AddRange([1, 0, 1, 0, 0x81, 0, 0, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255]);
        // Width and height are written low byte first: 65535 becomes FF FF and 32767 becomes FF
        // 7F. Each frame takes 23 bytes, so 170,000 of them make the 3.9 MB.
        for (int i = 0; i < frames; i++)
            gif.AddRange([0x21, 0xF9, 4, 0, 0, 0, 0, 0, 0x2C, 0, 0, 0, 0, (byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 0, 2, 2, 0x4C, 0x01, 0]);
        gif.Add(0x3B);
        return gif.ToArray();
    }

    /// <summary>The two hostile GIFs: one frame of 65535x32767 on a 1x1 screen, and 170,000 frames of 1x1 (3.9 MB).</summary>
    public static TheoryData<string, bool> HostilePictures => new()
    {
        { "huge frame", true }, { "huge frame", false }, { "many frames", true }, { "many frames", false },
    };

    [Theory]
    [MemberData(nameof(HostilePictures))]
    public void AHostilePicture_IsRefusedAtAFixedFrame_AndShowsNothing(string kind, bool video)
    {
        // Pairs each file with the words its refusal must contain, so a failure for another reason
        // does not pass.
        var (data, reason) = kind == "huge frame" ? (HostileGif(1, 65535, 32767), "lies outside its 1x1 screen") : (HostileGif(170_000, 1, 1), "more than 256 frames");
        var site = Site(Array(Entry("com.quorvane.hostile", video: video, image: !video, art: "hostile")));
        // Written under the name the entry's art points to, before the app starts and asks for it.
        File.WriteAllBytes(Path.Combine(site.folder, "media", video ? "hostile.gif" : "hostile.png"), data);
        // A bad video still downloads normally and fails only when played, so the default wait
        // fits. A bad image is refused in the first run, so there the log line ends the wait.
        var host = Start(site, ended: video ? null : () => Logged("cannot be shown"));
        if (video)
        {
            // On the virtual clock the answer is taken in the frame after the decode began, however slow the worker.
            Scenes.LoadImmediately(0);
            // NextMenu is not used here, because its real-time wait would hide a refusal that
            // comes later than the fixed frame.
            host.Step(4);
            Assert.NotNull(host.services.videoPlayer.error);
            Assert.Contains(Log.Lines, l => l.StartsWith("Thumbnail video cannot be played") && l.Contains(reason));
        }
        else
        {
            Assert.Contains(Log.Lines, l => l.StartsWith("Thumbnail image") && l.Contains(reason));
            Assert.Null(CrossPromotion.Instance!.thumbnail.texture);
            NextMenu(host);
        }
        Assert.False(Shown);
        // A picture that was never shown must not be counted as an impression.
        Assert.Empty(site.Tracked());
        End(host);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissingThumbnail_IsAFailedDownload_NotAPictureOrVideo(bool video)
    {
        // The site has no file of this name and answers 404.
        var site = Site(Array(Entry("com.quorvane.gone", video: video, image: !video, art: "missing")));
        var host = Start(site, ended: () => Logged(video ? "Error while downloading Video" : "Error while downloading thumbnail image"));
        Assert.Contains(Log.Lines, l => l.Contains("404"));
        Assert.False(CrossPromotion.Instance!.thumbnail.texture != null);
        // The body of the error reply must not be left behind as the video, or a later menu would
        // try to play it.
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
        // Only the first bytes of an MP4, under a .gif name, with no picture data behind them.
        File.WriteAllBytes(Path.Combine(site.folder, "media", "real.gif"), [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'m', (byte)'p', (byte)'4', (byte)'2']);
        // The default wait succeeds because the download is fine; the failure belongs to the
        // decoding at the next menu.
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
        // The link replaces the entry's store page, while the rest of the entry stays valid, so
        // the thumbnail loads as usual and only the tap is refused.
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
        // Put unescaped into a tracking request, the first id would add a parameter of its own and
        // be cut off at the #. It is skipped and the next entry is chosen.
        var site = Site(Array(Entry("com.quorvane.a&thumbnail_image_clicks=x#y", video: false), Entry("com.quorvane.ok", video: false)));
        var host = Start(site);
        Assert.Equal("com.quorvane.ok", CrossPromotion.Instance!.thumbnailBuildID);
        Assert.Contains(Log.Lines, l => l.Contains("is not a package identifier"));
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 1), "the image's impression");

        // Called directly, since the catalogue's check on identifiers would not let such an id
        // through.
        APIBridge.Track(APIBridge.THUMBNAIL_IMAGE_CLICK_URL, "a&b=c#d?e");
        Assert.True(host.StepUntilReal(() => site.Tracked().Count == 2));
        // The site must read back one parameter with the whole id as its value, not several.
        Assert.Equal(new Dictionary<string, string> { ["thumbnail_image_clicks"] = "a&b=c#d?e" }, site.Tracked()[1]);
        // The second raw line of the log shows the escapes themselves: & as %26, = as %3D, # as
        // %23 and ? as %3F.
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
        // The list is in call order: Like, More, then Rate.
        Assert.Equal([OutsidePages.socialPage, OutsidePages.developerPage, RateService.StorePage()], opened);
        // The app can end here, because the site runs until Dispose and the list of opened pages
        // is still held.
        End(host);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        foreach (var page in opened)
        {
            Assert.StartsWith(site.baseUrl, page);
            using var answer = await client.GetAsync(page);
            Assert.True(answer.IsSuccessStatusCode, page);
            // A heading in the body shows that a real page was served, not just a success code.
            Assert.Contains("<h1>", await answer.Content.ReadAsStringAsync());
        }
    }
}
