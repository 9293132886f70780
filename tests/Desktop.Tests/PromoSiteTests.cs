using System.Diagnostics;
using System.Net;
using TetherGlide.Platform.Media;
using TetherGlide.Platform.Tests;
using TetherGlide.PromoServer;

namespace TetherGlide.Desktop.Tests;

/// <summary>The maker's site as the host starts it: what it serves, what it refuses, what it records.</summary>
public sealed class PromoSiteTests : IAsyncLifetime
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string data = Directory.CreateTempSubdirectory("promo-site-data-").FullName;
    private PromoSite site = null!;

    public Task InitializeAsync()
    {
        site = PromoSite.Start(PromoSite.BundledFolder, Path.Combine(data, PromoSite.TrackingFileName));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await site.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }

    private async Task<HttpResponseMessage> Get(string path) => await client.GetAsync(site.baseUrl + path);

    [Fact]
    public async Task TheCatalogueNamesTheSiteItIsServedFrom_AndItsMediaAreThere()
    {
        string catalogue = await client.GetStringAsync(site.baseUrl + "json/");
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
            Assert.False(video.frames[0].Pixels.SequenceEqual(video.frames[video.frames.Count / 2].Pixels), $"{clip} moves");
        }
    }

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
        Assert.False(File.Exists(Path.Combine(data, PromoSite.TrackingFileName)));
    }

    [Fact]
    public async Task TrackingRequestsAreKeptOneLineEach_AndStorePagesEscapeWhatTheyAreGiven()
    {
        await Get("promotions/?thumbnail_img_impressions=com.quorvane.a");
        await Get("promotions/?thumbnail_video_clicks=com.quorvane.b%26x%3D1");
        var lines = File.ReadAllLines(Path.Combine(data, PromoSite.TrackingFileName));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"thumbnail_video_clicks\":\"com.quorvane.b\\u0026x=1\"", lines[1]);

        string page = await client.GetStringAsync(site.baseUrl + "store/apps/details?id=" + Uri.EscapeDataString("<script>x</script>"));
        Assert.DoesNotContain("<script>", page);
        string dev = await client.GetStringAsync(site.baseUrl + "store/apps/dev?id=Quorvane");
        Assert.Contains("Rooftop Dash", dev);
    }

    [Fact]
    public async Task ASlowSiteAnswersLate_AndAHangingOneNotAtAll()
    {
        site.answerDelay = TimeSpan.FromMilliseconds(300);
        var clock = Stopwatch.StartNew();
        using (var slow = await Get("json/")) Assert.Equal(HttpStatusCode.OK, slow.StatusCode);
        Assert.True(clock.ElapsedMilliseconds >= 300);

        site.neverAnswer = true;
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(500) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(site.baseUrl + "json/"));
    }
}
