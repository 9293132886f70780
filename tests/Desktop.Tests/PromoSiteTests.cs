/*
 * Starts a real PromoSite for each test and talks to it over HTTP, checking the catalogue, the
 * media, the store pages, the refusals and the tracking log. The test framework makes a new
 * instance per test, so each has its own site and its own temporary data folder for the log, while
 * the HTTP client is shared. Requests are built by appending a path to the site's baseUrl, and
 * what was recorded is then read straight from the log file. The site has to be stopped before its
 * data folder is deleted. Some tests start a second site, or stop and replace the first.
 */
using System.Diagnostics;
using System.Net;
using TetherGlide.Platform.Media;
using TetherGlide.Platform.Tests;
using TetherGlide.PromoServer;

namespace TetherGlide.Desktop.Tests;

/// <summary>The maker's site as the host starts it: what it serves, what it refuses, what it records.</summary>
public sealed class PromoSiteTests : IAsyncLifetime
{
    /// <summary>
    /// The timeout turns a site that hangs into a failed test instead of a stuck run.
    /// </summary>
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string data = Directory.CreateTempSubdirectory("promo-site-data-").FullName;
    /// <summary>
    /// Set by InitializeAsync before the test body runs; not readonly, since one test stops the
    /// site and puts a new one here.
    /// </summary>
    private PromoSite site = null!;

    public Task InitializeAsync()
    {
        site = PromoSite.Start(PromoSite.BundledFolder, Path.Combine(data, PromoSite.TrackingFileName));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The site writes its tracking log into this folder, so it stops first.
        await site.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The path has no leading slash: baseUrl already ends with one.
    /// </summary>
    private async Task<HttpResponseMessage> Get(string path) => await client.GetAsync(site.baseUrl + path);

    [Fact]
    public async Task TheCatalogueNamesTheSiteItIsServedFrom_AndItsMediaAreThere()
    {
        string catalogue = await client.GetStringAsync(site.baseUrl + "json/");
        // The bundled catalogue holds a placeholder for the address, which must be replaced by the
        // time it is served.
        Assert.DoesNotContain(PromoSite.BasePlaceholder, catalogue);
        using var doc = System.Text.Json.JsonDocument.Parse(catalogue);
        var decoder = new StbImageDecoder();
        foreach (var entry in doc.RootElement.EnumerateArray())
        {
            string image = entry.GetProperty("thumbnailImage").GetString()!;
            Assert.StartsWith(site.baseUrl, image);
            var picture = decoder.Decode(await client.GetByteArrayAsync(image), out var error);
            Assert.True(picture != null, $"{image}: {error}");
            string video = entry.GetProperty("thumbnailVideo").GetString()!;
            Assert.StartsWith(site.baseUrl, video);
            using var answer = await client.GetAsync(video);
            Assert.Equal("video/mp4", answer.Content.Headers.ContentType?.MediaType);
            var clip = await answer.Content.ReadAsByteArrayAsync();
            Assert.True(clip.Length is > 0 and < MaximumClipBytes, $"{video}: {clip.Length} bytes");
            // An MP4 opens with a box whose first four bytes are its size and the next four its
            // type, so "ftyp" is looked for at offset 4.
            Assert.True(clip.AsSpan(4, 4).SequenceEqual("ftyp"u8), $"{video} is an MP4");
        }
    }

    /// <summary>The clips ship with the game and are downloaded at a menu: a few seconds at thumbnail size.</summary>
    private const int MaximumClipBytes = 300 * 1024;

    [FfmpegFact]
    public void TheBundledClips_PlayAsMovingPictures()
    {
        var decoder = FfmpegVideoDecoder.OnPath();
        foreach (var clip in Directory.GetFiles(Path.Combine(PromoSite.BundledFolder, "media"), "*.mp4"))
        {
            var video = decoder.Decode(clip, out var error);
            Assert.True(video != null, $"{clip}: {error}");
            Assert.True(video.frames.Count >= FfmpegVideoDecoder.FramesPerSecond * 2, $"{clip}: {video.frames.Count} frames");
            // The first frame is compared with the middle one; a still picture stored as a video
            // would have the same pixels in both.
            Assert.False(video.frames[0].Pixels.SequenceEqual(video.frames[video.frames.Count / 2].Pixels), $"{clip} moves");
        }
    }

    /// <summary>
    /// The rows climb out with plain dot segments, with encoded dots, with encoded slashes and with
    /// encoded backslashes; the last names a file that does not exist. They share one answer, so
    /// the reply does not tell a forbidden path from a missing one.
    /// </summary>
    [Theory]
    [InlineData("../TetherGlide.PromoServer.dll")]
    [InlineData("media/../../PromoSite/json/index.json")]
    [InlineData("%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("media/..%2F..%2F..%2Fetc%2Fpasswd")]
    [InlineData("media%5c..%5c..%5cTetherGlide.PromoServer.dll")]
    [InlineData("nothing-here.png")]
    public async Task APathOutsideTheServedFolderOrMissing_IsNotFound(string path)
    {
        // The client would tidy dot segments itself: the raw request line goes out as written.
        using var request = new HttpRequestMessage(HttpMethod.Get, site.baseUrl + path);
        // Replaces the address given to the constructor, which is already tidied: there the first
        // row would have become "/TetherGlide.PromoServer.dll", and the climb would never reach
        // the server.
        request.RequestUri = new Uri(site.baseUrl + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task OnlyGetIsAnswered(string method)
    {
        using var response = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), site.baseUrl + "promotions/?thumbnail_img_impressions=x.y"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // The query is one that a GET would have recorded, and the data folder is new, so a file
        // here would mean a refused request was logged.
        Assert.False(File.Exists(Path.Combine(data, PromoSite.TrackingFileName)));
    }

    [Fact]
    public async Task TrackingRequestsAreKeptOneLineEach_AndStorePagesEscapeWhatTheyAreGiven()
    {
        await Get("promotions/?thumbnail_img_impressions=com.quorvane.a");
        // Encoded & and = belong to the value: it must be recorded as the one parameter
        // "com.quorvane.b&x=1", not split into two.
        await Get("promotions/?thumbnail_video_clicks=com.quorvane.b%26x%3D1");
        // Read as soon as the answers are in, so a line has to be in the file before its request
        // is answered.
        var lines = File.ReadAllLines(Path.Combine(data, PromoSite.TrackingFileName));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"thumbnail_video_clicks\":\"com.quorvane.b\\u0026x=1\"", lines[1]);

        // Encoded for the trip only; the site decodes it, and the page must then escape it for
        // HTML.
        string page = await client.GetStringAsync(site.baseUrl + "store/apps/details?id=" + Uri.EscapeDataString("<script>x</script>"));
        Assert.DoesNotContain("<script>", page);
        string dev = await client.GetStringAsync(site.baseUrl + "store/apps/dev?id=Quorvane");
        Assert.Contains("Rooftop Dash", dev);
    }

    [Fact]
    public async Task CatalogueLinksNameTheSitesOwnAddress_WhateverHostTheRequestClaims()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, site.baseUrl + "json/");
        // Changes only the header: the connection still goes to the site's real address.
        request.Headers.Host = "attacker.example:8080";
        using var response = await client.SendAsync(request);
        string catalogue = await response.Content.ReadAsStringAsync();
        Assert.DoesNotContain("attacker.example", catalogue);
        // The leading quote ties the address to the start of a JSON string, so it is the whole
        // beginning of a link.
        Assert.Contains("\"" + site.baseUrl + "media/", catalogue);

        using var page = new HttpRequestMessage(HttpMethod.Get, site.baseUrl + "store/apps/details?id=com.quorvane.rooftopdash");
        page.Headers.Host = "attacker.example";
        string html = await (await client.SendAsync(page)).Content.ReadAsStringAsync();
        Assert.DoesNotContain("attacker.example", html);
        Assert.Contains(site.baseUrl + "media/", html);
    }

    /// <summary>
    /// Links to files and to folders are tried, leading outside the served folder and, with
    /// inside.txt, to a file within it. That one is refused too: what counts is being a link, not
    /// where it leads.
    /// </summary>
    [Fact]
    public async Task ALinkInsideTheServedFolder_IsNotFollowed()
    {
        string folder = Directory.CreateTempSubdirectory("promo-site-links-").FullName;
        string outside = Path.Combine(data, "secret.txt");
        File.WriteAllText(outside, "secret");
        Directory.CreateDirectory(Path.Combine(folder, "media"));
        Directory.CreateDirectory(Path.Combine(folder, "json"));
        File.WriteAllText(Path.Combine(folder, "media", "plain.txt"), "served");
        File.CreateSymbolicLink(Path.Combine(folder, "media", "passwd.png"), "/etc/passwd");
        File.CreateSymbolicLink(Path.Combine(folder, "media", "secret.gif"), outside);
        File.CreateSymbolicLink(Path.Combine(folder, "media", "inside.txt"), Path.Combine(folder, "media", "plain.txt"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "etc"), "/etc");
        Directory.CreateSymbolicLink(Path.Combine(folder, "data"), data);
        File.CreateSymbolicLink(Path.Combine(folder, "json", "index.json"), outside);
        // A second site over the prepared folder, with a log name of its own because the first
        // site is still running on the same data folder.
        await using var linked = PromoSite.Start(folder, Path.Combine(data, "linked-" + PromoSite.TrackingFileName));
        try
        {
            // Shows that the folder is served at all, so the refusals below come from the links.
            Assert.Equal("served", await client.GetStringAsync(linked.baseUrl + "media/plain.txt"));
            foreach (string path in new[] { "media/passwd.png", "media/secret.gif", "media/inside.txt", "etc/passwd", "data/secret.txt" })
            {
                using var response = await client.GetAsync(linked.baseUrl + path);
                Assert.True(response.StatusCode == HttpStatusCode.NotFound, $"{path}: {response.StatusCode}");
                Assert.DoesNotContain("root:", await response.Content.ReadAsStringAsync());
            }
            // The index is itself a link, so its content is withheld and the catalogue comes back
            // empty, not as an error.
            Assert.Equal("[]", await client.GetStringAsync(linked.baseUrl + "json/"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheTrackingLogRollsOver_KeepingOneOldFile_WithEveryLineWhole()
    {
        string log = Path.Combine(data, PromoSite.TrackingFileName);
        string query = "promotions/?q=" + new string('x', 7000);
        // Eight clients at once, some 3 MB of lines in all: three times what the two files may hold.
        await Parallel.ForEachAsync(Enumerable.Range(0, 240), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, cancel) =>
        {
            using var response = await client.GetAsync(site.baseUrl + query, cancel);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        });
        // After several rollovers only the current log and ".1" may remain.
        Assert.False(File.Exists(log + ".2"));
        foreach (string file in new[] { log, log + ".1" })
        {
            long length = new FileInfo(file).Length;
            // The lower bound shows that a rollover did happen and left neither file empty; the 16
            // KiB allow for a file passing the limit by its last long line.
            Assert.InRange(length, 1, PromoSite.TrackingLimitBytes + 16 * 1024);
            foreach (string line in File.ReadAllLines(file))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                // Lines from parallel requests that ran into each other, or were cut at a
                // rollover, would fail to parse or come out shorter than 7000.
                Assert.Equal(7000, doc.RootElement.GetProperty("parameters").GetProperty("q").GetString()!.Length);
            }
        }
    }

    /// <summary>Sockets of this machine connected to <paramref name="port"/> on loopback and half closed (CLOSE-WAIT); the client's sockets are dual-mode, so IPv6 ones count.</summary>
    private static int HalfClosedTo(int port) =>
        new[] { "/proc/net/tcp", "/proc/net/tcp6" }.Where(File.Exists).SelectMany(table => File.ReadLines(table).Skip(1))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Count(f => f[2].EndsWith($"0100007F:{port:X4}", StringComparison.Ordinal) && f[3] == "08");

    /// <summary>
    /// A socket stays in CLOSE-WAIT when the other end has closed and this end has not, so the
    /// check is that the game's client lets go of its pooled connections once the site stops. It
    /// reads Linux's socket tables and passes without checking elsewhere.
    /// </summary>
    [Fact]
    public async Task AStoppedSite_LeavesTheGamesClientNoHalfClosedConnection()
    {
        if (!OperatingSystem.IsLinux()) return;
        _ = new TetherGlide.Engine.Runtime(); // the requests are its engine's
        // Taken while the site runs, to find its connections after it has stopped.
        int port = new Uri(site.baseUrl).Port;
        foreach (string path in new[] { "json/", "media/rooftopdash.png", "promotions/?thumbnail_img_impressions=a.b" })
        {
            var request = TetherGlide.Engine.WebRequest.Get(site.baseUrl + path, 10);
            var clock = Stopwatch.StartNew();
            while (!request.isDone && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(5);
            Assert.True(request.isDone && request.error == null, $"{path}: {request.error}");
        }
        await site.DisposeAsync();
        // Gives the client time to notice the closed connections and close its own ends.
        await Task.Delay(500);
        Assert.Equal(0, HalfClosedTo(port));
        // DisposeAsync stops whatever site the field holds, so it is given a running one again.
        site = PromoSite.Start(PromoSite.BundledFolder, Path.Combine(data, PromoSite.TrackingFileName));
    }

    [Fact]
    public async Task ASlowSiteAnswersLate_AndAHangingOneNotAtAll()
    {
        site.answerDelay = TimeSpan.FromMilliseconds(300);
        var clock = Stopwatch.StartNew();
        using (var slow = await Get("json/")) Assert.Equal(HttpStatusCode.OK, slow.StatusCode);
        // The delay's timer counts whole milliseconds and may fire one or two early against the stopwatch.
        Assert.True(clock.ElapsedMilliseconds >= 295, $"answered after {clock.ElapsedMilliseconds} ms");

        site.neverAnswer = true;
        // 500 ms is longer than the 300 ms delay still set, so an answer that was merely slow
        // would arrive in time; running out shows there is none. HttpClient reports its timeout as
        // a TaskCanceledException.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(500) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(site.baseUrl + "json/"));
    }
}
