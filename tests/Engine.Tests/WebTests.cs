/*
 * Tests the engine's web requests against a real HTTP server on the loopback address, so no
 * outside network is needed. LoopbackServer takes a free port, accepts requests in a background
 * task and answers by path; WebTests starts one per test and makes a Runtime, whose client sends
 * the requests. Finish waits for a request without running frames, while the last test waits from
 * a routine inside the frame loop. The redirect cases carry placeholders for server addresses,
 * filled in once the ports are known.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TetherGlide.Engine.Tests;

/// <summary>A loopback HTTP server with a few fixed answers.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stopping = new();
    public readonly string baseUrl;

    public LoopbackServer()
    {
        baseUrl = $"http://127.0.0.1:{FreePort()}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Port 0 lets the system choose; the probe is closed again so that the number can be used by
    /// the caller, or left with nobody listening.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is how the loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            // Answered in a task of its own, so a slow reply does not hold up the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            var response = context.Response;
            // AbsolutePath leaves out the query, so a redirect matches whatever target it carries.
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/catalogue":
                    await Write(response, 200, Encoding.UTF8.GetBytes("[{\"appName\":\"Ünïcode\"}]"));
                    break;
                case "/binary":
                    await Write(response, 200, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray());
                    break;
                case "/redirect":
                    // Sends the client to the address in the query, as written.
                    response.StatusCode = 302;
                    // Removes one layer of escaping only: a redirect nested in the target stays
                    // escaped for the next hop. An empty query gives an empty location.
                    response.RedirectLocation = Uri.UnescapeDataString(context.Request.Url.Query.TrimStart('?'));
                    response.Close();
                    break;
                case "/slow":
                    // Ends early when the server stops, so a test need not sit through the 5
                    // seconds.
                    await Task.Delay(TimeSpan.FromSeconds(5), stopping.Token);
                    await Write(response, 200, "late"u8.ToArray());
                    break;
                default:
                    await Write(response, 404, "no such page"u8.ToArray());
                    break;
            }
        }
        catch (Exception)
        {
            // The client gave up or the server is stopping.
        }
    }

    private static async Task Write(HttpListenerResponse response, int status, byte[] body)
    {
        response.StatusCode = status;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelled first, which releases a waiting slow answer; closing the listener then ends
        // the accept loop.
        stopping.Cancel();
        listener.Close();
    }
}

public sealed class WebTests : IDisposable
{
    private readonly LoopbackServer server = new();

    // Requests go through the engine's client.
    public WebTests() => _ = new Runtime();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Polls with no engine frame in between, so a request has to complete by itself in the
    /// background. A request that hangs fails the test after the given time.
    /// </summary>
    private static WebRequest Finish(WebRequest request, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(5);
        Assert.True(request.isDone, "request did not finish");
        return request;
    }

    [Fact]
    public void ASuccessfulGetGivesStatusBytesAndText()
    {
        var request = Finish(WebRequest.Get(server.baseUrl + "catalogue"));
        Assert.Null(request.error);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("[{\"appName\":\"Ünïcode\"}]", request.text);

        var binary = Finish(WebRequest.Get(server.baseUrl + "binary"));
        // All 256 byte values must come through unchanged, which a detour through text would not
        // allow.
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), binary.bytes);
    }

    /// <summary>
    /// The body is 256 bytes long and the limit is inclusive: 256 fits, 255 does not. Too long a
    /// body is dropped whole, not cut to the limit.
    /// </summary>
    [Theory]
    [InlineData(255, false)]
    [InlineData(256, true)]
    public void ABodyLongerThanTheRequestAllows_IsAnError(long maximumBytes, bool fits)
    {
        var request = Finish(WebRequest.Get(server.baseUrl + "binary", maximumBytes: maximumBytes));
        Assert.Equal(fits, request.error == null);
        Assert.Equal(fits ? 256 : 0, request.bytes.Length);
        if (!fits) Assert.Contains("larger than 255 bytes", request.error);
    }

    /// <summary>
    /// An answer from the server, even a 404, is an HTTP error and not a network error, and its
    /// body stays available.
    /// </summary>
    [Fact]
    public void AnErrorStatusIsAnError_ButItsBodyIsStillPassedOn()
    {
        var request = Finish(WebRequest.Get(server.baseUrl + "missing"));
        Assert.Equal(404, request.responseCode);
        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.StartsWith("HTTP 404", request.error);
        Assert.Equal("no such page", request.text);
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        // The port was free a moment ago and nothing listens on it, so no status arrives and the
        // code stays 0.
        var request = Finish(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/json/"));
        Assert.True(request.isNetworkError);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Equal(0, request.responseCode);
        Assert.Empty(request.bytes);
    }

    [Fact]
    public void AServerSlowerThanTheTimeoutGivesATimeoutError()
    {
        var clock = Stopwatch.StartNew();
        var request = Finish(WebRequest.Get(server.baseUrl + "slow", timeoutSeconds: 0.3));
        // The server would answer after 5 seconds, so finishing within 3 shows that the 0.3 second
        // timeout ended the request.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
        Assert.True(request.isNetworkError);
        Assert.Contains("timed out", request.error);
    }

    /// <summary>The address of a redirect of this server to <paramref name="location"/>.</summary>
    private static string Redirect(string location) => "/redirect?" + Uri.EscapeDataString(location);

    /// <summary>
    /// Wraps the target count times, escaping it again at each level. Two levels around /catalogue
    /// give /redirect?%2Fredirect%3F%252Fcatalogue, and the server peels off one level per hop.
    /// </summary>
    private static string Redirects(int count, string location) => count == 0 ? location : Redirects(count - 1, Redirect(location));

    /// <summary>Where the server's first redirect points ({own}: this server, {other}: another on loopback), and the error expected; null when followed.</summary>
    public static TheoryData<string, string, string?> RedirectCases => new()
    {
        { "a path of the same site", "/catalogue", null },
        { "the same site by its full address", "{own}catalogue", null },
        { "the most redirects within the site", Redirects(WebRequest.MaximumRedirects - 1, "/catalogue"), null },
        { "another port of the same host", "{other}catalogue", "another site" },
        { "another host on the same port", "{own:localhost}catalogue", "another site" },
        { "https on the same host and port", "{own:https}catalogue", "another site" },
        { "the same site, then away", Redirect("{other}catalogue"), "another site" },
        { "one redirect too many", Redirects(WebRequest.MaximumRedirects, "/catalogue"), $"more than {WebRequest.MaximumRedirects} times" },
        { "nowhere", "", "without a location" },
    };

    [Theory]
    [MemberData(nameof(RedirectCases))]
    public void ARedirectIsFollowedWithinTheSameOrigin_AndNeverToAnother(string what, string location, string? refused)
    {
        // It serves the same catalogue, so a redirect wrongly followed there would succeed and be
        // noticed.
        using var other = new LoopbackServer();
        string own = server.baseUrl;
        // A placeholder inside a nested redirect is already escaped, so it is matched in that form
        // and replaced by an escaped address; the server's decoding then yields a proper one.
        location = location.Replace(Uri.EscapeDataString("{other}"), Uri.EscapeDataString(other.baseUrl)).Replace("{other}", other.baseUrl)
            .Replace(Uri.EscapeDataString("{own}"), Uri.EscapeDataString(own)).Replace("{own}", own)
            .Replace("{own:localhost}", own.Replace("127.0.0.1", "localhost")).Replace("{own:https}", own.Replace("http:", "https:"));
        // This adds one redirect around the location. A case with MaximumRedirects - 1 levels
        // therefore makes exactly the permitted number, and one with MaximumRedirects goes over
        // it.
        var request = Finish(WebRequest.Get(own + Redirect(location).TrimStart('/')));
        if (refused == null)
        {
            Assert.True(request.error == null, $"{what}: {request.error}");
            Assert.Equal("[{\"appName\":\"Ünïcode\"}]", request.text);
        }
        else
        {
            // A refused redirect counts as a network error and passes on no bytes.
            Assert.True(request.isNetworkError, what);
            Assert.Contains(refused, request.error);
            Assert.Empty(request.bytes);
        }
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("127.0.0.1/no-scheme")]
    [InlineData("")]
    public void OnlyHttpAndHttpsAreRequested_OthersFailAtOnce(string url)
    {
        var request = WebRequest.Get(url);
        // Checked without waiting: an unsuitable address is rejected inside Get, before anything
        // is sent.
        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
        Assert.Contains("only http and https", request.error);
    }

    private sealed class Downloader : Behaviour
    {
        public string url = "";
        public string? result;
        public int finishedOnFrame = -1;
        protected override void Start() => StartRoutine(Download());

        private IEnumerator Download()
        {
            var request = WebRequest.Get(url);
            // The routine resumes in a frame after the request is done, so the result is read on
            // the thread that runs the frames.
            yield return new WaitUntil(() => request.isDone);
            result = request.text;
            finishedOnFrame = GameTime.frameCount;
        }
    }

    [Fact]
    public void ARoutineCanWaitForARequest_AndReadsTheResultOnTheMainThread()
    {
        var engine = new Runtime();
        var downloader = new SceneObject("Downloader").AddComponent<Downloader>();
        // Set after the component was added, which works because Start, where the download begins,
        // has not run yet at this point.
        downloader.url = server.baseUrl + "catalogue";
        var clock = Stopwatch.StartNew();
        while (downloader.result == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The routine advances only when a frame runs, so the loop has to keep supplying them
            // while the request is under way.
            engine.Frame(1 / 60f);
            Thread.Sleep(2);
        }
        Assert.Equal("[{\"appName\":\"Ünïcode\"}]", downloader.result);
        Assert.True(downloader.finishedOnFrame >= 1);
    }
}
