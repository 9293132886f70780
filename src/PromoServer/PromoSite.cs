using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using TetherGlide.Engine;

namespace TetherGlide.PromoServer;

/// <summary>
/// The maker's site on the loopback address: the promotion catalogue at "json/", tracking at "promotions/"
/// (each request one JSON line in the tracking log, which rolls over at <see cref="TrackingLimitBytes"/>),
/// the promoted games' media, and plain store pages for the links the game opens. GET only; every other path
/// is a file of the served folder, and a path that would leave the folder, or passes through a link, is
/// refused. Links written by the site name its own address, whatever Host a request claims. The desktop host
/// starts one on a free port; tests start their own.
/// </summary>
public sealed class PromoSite : IAsyncDisposable
{
    public const string BundledFolderName = "PromoSite";
    public const string TrackingFileName = "promo_tracking.jsonl";
    /// <summary>Written in catalogue files where the site's own address goes; replaced when served, since the port is chosen at start.</summary>
    public const string BasePlaceholder = "{BASE}";
    /// <summary>Thousands of impressions and clicks; past it the file becomes ".1" and the older one is dropped.</summary>
    public const long TrackingLimitBytes = 1024 * 1024;
    public const int OldTrackingFilesKept = 1;

    private readonly WebApplication app;
    private readonly string root;
    private readonly RollingFile trackingLog;
    private readonly object trackingLock = new();
    private bool trackingFailureReported;

    /// <summary>The site's address, ending in "/".</summary>
    public string baseUrl { get; private set; } = "";
    /// <summary>Each answer waits this long first (to try a slow network).</summary>
    public TimeSpan answerDelay { get; set; } = TimeSpan.Zero;
    /// <summary>Requests are taken and never answered (to try a server that hangs).</summary>
    public bool neverAnswer { get; set; }
    /// <summary>While this says so, every request is answered 503 (the game's "promo" fault).</summary>
    public Func<bool> unavailable { get; set; } = () => false;

    /// <summary>The folder shipped beside the executable.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, BundledFolderName);

    private PromoSite(WebApplication app, string root, string trackingLog)
    {
        this.app = app;
        this.root = root;
        this.trackingLog = new RollingFile(trackingLog, TrackingLimitBytes, OldTrackingFilesKept);
    }

    /// <summary>
    /// Serves <paramref name="folder"/> on a loopback port the system picks as it binds (a port probed first could
    /// be taken in between by another socket); tracking lines go to <paramref name="trackingLog"/>.
    /// </summary>
    public static PromoSite Start(string folder, string trackingLog) => Starting(folder, trackingLog, 0).GetAwaiter().GetResult();

    /// <summary>
    /// Starts serving on <paramref name="port"/> in the background: the address is known at once, the site
    /// answers once the task is done (the host overlaps it with building the scene). Port 0: the system picks
    /// one, and the address is known once the task is done.
    /// </summary>
    public static Task<PromoSite> Starting(string folder, string trackingLog, int port, Func<bool>? unavailable = null) => Task.Run(async () =>
    {
        // Nothing but the server: no configuration files or variables, no logging, no HTTPS. The site then
        // comes up some 40-60 ms sooner, and the game's first frame waits for it.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The game owns its signals and its exit: the site must not stop on Ctrl+C or SIGTERM by itself.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var site = new PromoSite(app, Path.GetFullPath(folder), trackingLog) { baseUrl = Address(port) };
        if (unavailable != null) site.unavailable = unavailable;
        app.Run(site.Answer);
        await app.StartAsync().ConfigureAwait(false);
        if (port == 0) site.baseUrl = Address(new Uri(app.Urls.First()).Port);
        return site;
    });

    public static string Address(int port) => $"http://127.0.0.1:{port}/";

    /// <summary>A loopback port nothing listens on now.</summary>
    public static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(grace.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private async Task Answer(HttpContext context)
    {
        // Each connection ends with its answer: the game asks a handful of times per start and the site stops
        // with the start, so a connection kept alive would outlive it, half closed, in the client's pool.
        context.Response.Headers.Connection = "close";
        if (neverAnswer)
        {
            // Hold the connection open until the client gives up or the site stops.
            try { await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            return;
        }
        if (answerDelay > TimeSpan.Zero)
        {
            try { await Task.Delay(answerDelay, context.RequestAborted).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
        var request = context.Request;
        var response = context.Response;
        if (unavailable())
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        if (!HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET";
            return;
        }
        string path = request.Path.Value ?? "/";
        switch (path)
        {
            case "/json/":
                await ServeCatalogue(context).ConfigureAwait(false);
                return;
            case "/promotions/":
                Track(request);
                response.ContentType = "text/plain";
                await response.WriteAsync("ok").ConfigureAwait(false);
                return;
            case "/store/apps/details":
            case "/store/apps/dev":
            case "/profile.php":
                await ServePage(context, path).ConfigureAwait(false);
                return;
        }
        await ServeFile(context, path).ConfigureAwait(false);
    }

    /// <summary>The catalogue with the site's own address in its links: a request's Host is the client's word, not the site's.</summary>
    private string CatalogueText()
    {
        string? file = Resolve("/json/index.json");
        if (file == null || !File.Exists(file)) return "[]";
        return File.ReadAllText(file).Replace(BasePlaceholder, baseUrl);
    }

    private async Task ServeCatalogue(HttpContext context)
    {
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(CatalogueText()).ConfigureAwait(false);
    }

    private void Track(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O"));
            json.WriteString("query", request.QueryString.Value ?? "");
            json.WriteStartObject("parameters");
            foreach (var (key, values) in request.Query) json.WriteString(key, values.ToString());
            json.WriteEndObject();
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (trackingLock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(trackingLog.path)!);
                // Opened for each line and closed after it: no handle outlives the data folder.
                try { trackingLog.WriteLine(line); }
                finally { trackingLog.Close(); }
                trackingFailureReported = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once until a line is written again: a client sending requests in a loop must not flood the output.
                if (trackingFailureReported) return;
                trackingFailureReported = true;
                Console.Error.WriteLine($"Promotion site: tracking log '{trackingLog.path}' cannot be written ({e.Message}); tracking is dropped until it can.");
            }
        }
    }

    /// <summary>
    /// The file under the served folder that <paramref name="urlPath"/> names, or null when it would lie
    /// outside it or any step below the folder is a link (which could lead anywhere, /etc/passwd included).
    /// </summary>
    internal string? Resolve(string urlPath)
    {
        string relative = urlPath.TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) return null;
        try
        {
            for (string? step = full; step != null && step.Length >= inside.Length; step = Path.GetDirectoryName(step))
                if (File.ResolveLinkTarget(step, returnFinalTarget: false) != null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return full;
    }

    private async Task ServeFile(HttpContext context, string urlPath)
    {
        string? file = Resolve(urlPath);
        if (file == null || !File.Exists(file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            await context.Response.WriteAsync("not found").ConfigureAwait(false);
            return;
        }
        context.Response.ContentType = Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".png" => "image/png",
            ".gif" => "image/gif",
            ".mp4" => "video/mp4",
            ".json" => "application/json",
            ".html" => "text/html; charset=utf-8",
            _ => "application/octet-stream",
        };
        await context.Response.SendFileAsync(file).ConfigureAwait(false);
    }

    private async Task ServePage(HttpContext context, string path)
    {
        string id = context.Request.Query["id"].ToString();
        var games = Games();
        var html = new StringBuilder("<!doctype html><meta charset=utf-8><title>Quorvane</title>"
            + "<body style=\"font-family:sans-serif;background:#1B2240;color:#fff;max-width:40em;margin:2em auto\">");
        string Enc(string s) => HtmlEncoder.Default.Encode(s);
        switch (path)
        {
            case "/store/apps/details":
                var game = games.FirstOrDefault(g => g.id == id);
                html.Append($"<h1>{Enc(game.name ?? id)}</h1><p>Package <code>{Enc(id)}</code></p>");
                if (game.image is { Length: > 0 }) html.Append($"<img src=\"{Enc(game.image)}\" width=256>");
                html.Append("<p>A game by Quorvane. This is the maker's local store page; nothing is sold here.</p>");
                break;
            case "/store/apps/dev":
                html.Append($"<h1>Quorvane</h1><p>Developer <code>{Enc(id)}</code>. Our games:</p><ul>");
                foreach (var g in games)
                    html.Append($"<li><a style=\"color:#FFD23F\" href=\"/store/apps/details?id={Uri.EscapeDataString(g.id)}\">{Enc(g.name)}</a></li>");
                html.Append("</ul>");
                break;
            default:
                html.Append($"<h1>Quorvane on the social network</h1><p>Page <code>{Enc(id)}</code>. Thanks for the like!</p>");
                break;
        }
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.WriteAsync(html.ToString()).ConfigureAwait(false);
    }

    private List<(string id, string name, string image)> Games()
    {
        var games = new List<(string, string, string)>();
        try
        {
            using var doc = JsonDocument.Parse(CatalogueText());
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return games;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) continue;
                games.Add((Text(entry, "bundleId"), Text(entry, "appName"), Text(entry, "thumbnailImage")));
            }
        }
        catch (JsonException) { }
        return games;
    }

    private static string Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}

/// <summary>A host lifetime that listens to no console signal.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
