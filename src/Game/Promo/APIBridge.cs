using System.Text.RegularExpressions;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Promo;

/// <summary>
/// The promotion server's protocol: the catalogue address and the four tracking requests, each the
/// server's base address (a setting: <see cref="Platform.Services.promotionServer"/>) and a fixed path.
/// </summary>
public static partial class APIBridge
{
    /// <summary>Nobody waits for a tracking request; this only bounds how long one may hang on.</summary>
    public const float TRACKING_TIMEOUT = 10f;

    public static string baseUrl => AppServices.Current.promotionServer ?? "";
    /// <summary>False when the app runs without a promotion server.</summary>
    public static bool isAvailable => baseUrl != "";

    public static string API_URL => baseUrl + "json/";
    public static string THUMBNAIL_IMAGE_IMPRESSION_URL => baseUrl + "promotions/?thumbnail_img_impressions=";
    public static string THUMBNAIL_VIDEO_IMPRESSION_URL => baseUrl + "promotions/?thumbnail_video_impressions=";
    public static string THUMBNAIL_IMAGE_CLICK_URL => baseUrl + "promotions/?thumbnail_image_clicks=";
    public static string THUMBNAIL_VIDEO_CLICK_URL => baseUrl + "promotions/?thumbnail_video_clicks=";

    /// <summary>A package identifier: dot-separated names of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsPackageId(string id) => id.Length <= 255 && PackageId().IsMatch(id);

    /// <summary>
    /// Sends a tracking request, <paramref name="prefix"/> + the escaped <paramref name="id"/>, without waiting
    /// for it. The id is escaped so that a "&amp;", "#" or "?" in it cannot rewrite the request.
    /// </summary>
    public static void Track(string prefix, string id)
    {
        if (!isAvailable) return;
        WebRequest.Get(prefix + Uri.EscapeDataString(id), TRACKING_TIMEOUT);
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();
}
