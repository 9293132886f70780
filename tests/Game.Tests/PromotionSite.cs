using System.Text.Json;
using TetherGlide.PromoServer;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The maker's site as the desktop host runs it, on a free loopback port, serving a catalogue written by the
/// test and the bundled media; tracking lines go to the test's data folder.
/// </summary>
internal sealed class PromotionSite : IDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("promo-site-").FullName;
    public readonly string trackingLog;
    public readonly PromoSite site;

    public PromotionSite(string dataFolder, string catalogue)
    {
        trackingLog = Path.Combine(dataFolder, PromoSite.TrackingFileName);
        Directory.CreateDirectory(Path.Combine(folder, "json"));
        CopyFolder(Path.Combine(PromoSite.BundledFolder, "media"), Path.Combine(folder, "media"));
        Catalogue = catalogue;
        site = PromoSite.Start(folder, trackingLog);
    }

    public string baseUrl => site.baseUrl;

    public string Catalogue
    {
        set => File.WriteAllText(Path.Combine(folder, "json", "index.json"), value);
    }

    /// <summary>An entry of the catalogue with both kinds of media from the bundled art; its video a GIF unless <paramref name="clip"/> says "mp4".</summary>
    public static string Entry(string id, bool video = true, bool image = true, string? link = null, string art = "rooftopdash", string clip = "gif") =>
        JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["bundleId"] = id,
            ["appName"] = "Game " + id,
            ["androidLink"] = link ?? PromoSite.BasePlaceholder + "store/apps/details?id=" + id,
            ["isToShowThumbVideoOnAndroid"] = video ? "Yes" : "No",
            ["thumbnailVideo"] = PromoSite.BasePlaceholder + $"media/{art}.{clip}",
            ["isToShowThumbImgOnAndroid"] = image ? "Yes" : "No",
            ["thumbnailImage"] = PromoSite.BasePlaceholder + $"media/{art}.png",
        });

    public static string Array(params string[] entries) => "[" + string.Join(",", entries) + "]";

    /// <summary>The query parameters of every tracking request so far.</summary>
    public List<Dictionary<string, string>> Tracked()
    {
        var lines = new List<Dictionary<string, string>>();
        if (!File.Exists(trackingLog)) return lines;
        // The site appends while the test reads: a line not yet complete is left for the next look.
        foreach (var line in File.ReadAllText(trackingLog).Split('\n').SkipLast(1))
        {
            using var doc = JsonDocument.Parse(line);
            lines.Add(doc.RootElement.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!));
        }
        return lines;
    }

    public void Dispose()
    {
        site.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
