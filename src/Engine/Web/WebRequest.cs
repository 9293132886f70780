using System.Text;

namespace TetherGlide.Engine;

/// <summary>
/// An HTTP GET that runs off the main thread. The main thread polls it (<see cref="isDone"/>, or
/// <c>yield return new WaitUntil(() => request.isDone)</c>); the outcome becomes visible only when it is
/// polled there, so game code never sees a result change under its feet.
/// Any HTTP response passes its body on; <see cref="error"/> is set for transport failures
/// (<see cref="isNetworkError"/>: refused, unreachable, timed out, bad URL) and for status codes of 400 and up
/// (<see cref="isHttpError"/>). A redirect is followed only within the origin asked for (scheme, host and
/// port): one that leads to another site is a network error, so a site cannot hand the game to a stranger.
/// </summary>
public sealed class WebRequest
{
    public const double DefaultTimeoutSeconds = 30;
    /// <summary>Larger responses fail: nothing the game downloads comes near it.</summary>
    public const int MaximumResponseBytes = 64 * 1024 * 1024;
    public const int MaximumRedirects = 5;

    private sealed record Outcome(long status, byte[] body, string? error, bool network);

    private Outcome? finished;
    private Outcome? observed;
    private string? decodedText;

    public string url { get; }
    public double timeoutSeconds { get; }
    /// <summary>A longer body ends the request with an error, before more of it is read.</summary>
    public long maximumBytes { get; }

    private WebRequest(string url, double timeoutSeconds, long maximumBytes)
    {
        this.url = url;
        this.timeoutSeconds = timeoutSeconds;
        this.maximumBytes = maximumBytes;
    }

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. Only absolute http and https URLs are sent; anything else is done
    /// at once with an error. A timeout that is not a positive number means <see cref="DefaultTimeoutSeconds"/>;
    /// a body longer than <paramref name="maximumBytes"/> (at most <see cref="MaximumResponseBytes"/>) is an error.
    /// </summary>
    public static WebRequest Get(string url, double timeoutSeconds = DefaultTimeoutSeconds, long maximumBytes = MaximumResponseBytes)
    {
        if (!double.IsFinite(timeoutSeconds) || timeoutSeconds <= 0) timeoutSeconds = DefaultTimeoutSeconds;
        var request = new WebRequest(url ?? "", timeoutSeconds, Math.Clamp(maximumBytes, 0, MaximumResponseBytes));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.finished = request.observed = new Outcome(0, [], $"Unsupported URL '{url}': only http and https addresses can be requested.", true);
            return request;
        }
        // The engine's client is taken here, in the flow that asked: the worker has no engine of its own.
        var client = Runtime.Running.web.client;
        _ = Task.Run(() => request.Send(client, uri));
        return request;
    }

    public bool isDone => Observe() != null;
    public string? error => Observe()?.error;
    /// <summary>The HTTP status; 0 until done and when no response arrived.</summary>
    public long responseCode => Observe()?.status ?? 0;
    /// <summary>The response body (any status); empty until done.</summary>
    public byte[] bytes => Observe()?.body ?? [];
    public string text
    {
        get
        {
            var outcome = Observe();
            if (outcome == null) return "";
            return decodedText ??= Encoding.UTF8.GetString(outcome.body);
        }
    }
    public bool isNetworkError => Observe() is { network: true };
    public bool isHttpError => Observe() is { network: false, error: not null };

    private Outcome? Observe()
    {
        observed ??= Volatile.Read(ref finished);
        return observed;
    }

    private async Task Send(HttpClient client, Uri uri)
    {
        Outcome outcome;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            var target = uri;
            var response = await client.GetAsync(target, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            for (int hops = 0; IsRedirect(response); hops++)
            {
                var next = response.Headers.Location is { } location ? new Uri(target, location) : null;
                int redirect = (int)response.StatusCode;
                response.Dispose();
                string? refused = next == null ? "without a location"
                    : !SameOrigin(uri, next) ? $"to another site ({next.GetLeftPart(UriPartial.Authority)})"
                    : hops == MaximumRedirects ? $"more than {MaximumRedirects} times" : null;
                if (refused != null)
                {
                    Volatile.Write(ref finished, new Outcome(redirect, [], $"Request to {uri.Host} was redirected {refused}; not followed.", true));
                    return;
                }
                target = next!;
                response = await client.GetAsync(target, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            }
            using var _ = response;
            int status = (int)response.StatusCode;
            byte[]? body = await ReadLimited(response.Content, deadline.Token).ConfigureAwait(false);
            if (body == null)
                outcome = new Outcome(status, [], $"Response of {uri.Host} is larger than {maximumBytes} bytes.", false);
            else
            {
                string? httpError = status >= 400 ? $"HTTP {status} {response.ReasonPhrase ?? response.StatusCode.ToString()}" : null;
                outcome = new Outcome(status, body, httpError, false);
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            outcome = new Outcome(0, [], $"Request timed out after {timeoutSeconds:0.###} s.", true);
        }
        catch (Exception e)
        {
            // Anything the transport throws ends this request with its message; it must never escape the worker.
            outcome = new Outcome(0, [], $"Request to {uri.Host} failed: {Innermost(e).Message}", true);
        }
        Volatile.Write(ref finished, outcome);
    }

    /// <summary>The body, or null once it proves longer than <see cref="maximumBytes"/>.</summary>
    private async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long announced && announced > maximumBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maximumBytes) return null;
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    private static bool IsRedirect(HttpResponseMessage response) =>
        (int)response.StatusCode is 301 or 302 or 303 or 307 or 308;

    private static bool SameOrigin(Uri a, Uri b) =>
        Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e;
    }
}

/// <summary>One engine's HTTP client (<see cref="Runtime.web"/>): its connections are reused from request to request, made at the first.</summary>
public sealed class WebClient
{
    private readonly object gate = new();
    private HttpClient? made;

    internal HttpClient client
    {
        get
        {
            lock (gate)
                // Redirects are followed by hand, so each one is checked against the origin first.
                return made ??= new HttpClient(new SocketsHttpHandler { ConnectTimeout = Timeout.InfiniteTimeSpan, AllowAutoRedirect = false })
                {
                    Timeout = Timeout.InfiniteTimeSpan,
                    MaxResponseContentBufferSize = WebRequest.MaximumResponseBytes,
                };
        }
    }
}
