using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The maker's two outside pages the buttons open: its developer page on the store and its social page. Each
/// host is a setting; left empty it is the maker's site (the promotion site the app runs with), which serves
/// both pages. The game's own store page belongs to the rate prompt (<c>RateService.StorePage</c>).
/// </summary>
public static class OutsidePages
{
    public const string DEVELOPER_HOST_KEY = "DEVELOPER_PAGE_HOST";
    public const string SOCIAL_HOST_KEY = "SOCIAL_PAGE_HOST";
    /// <summary>The maker's identifiers on the store and on the social network.</summary>
    public const string DEVELOPER_ID = "Quorvane";
    public const string SOCIAL_PAGE_ID = "100087245913306";

    public static string developerPage => Host(DEVELOPER_HOST_KEY) + "store/apps/dev?id=" + DEVELOPER_ID;
    public static string socialPage => Host(SOCIAL_HOST_KEY) + "profile.php?id=" + SOCIAL_PAGE_ID;

    private static string Host(string key)
    {
        string host = Settings.GetString(key);
        return host.Length > 0 ? host.TrimEnd('/') + "/" : AppServices.Current.promotionServer ?? "";
    }

    /// <summary>Hands the address to the system; without a host the opener refuses the bare path and logs it.</summary>
    public static void Open(string address) => AppServices.Current.urlOpener.Open(address);
}
