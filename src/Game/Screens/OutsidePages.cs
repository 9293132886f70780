using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The three outside pages the buttons open. Their host is a setting: the maker's site (the promotion
/// server the app runs with), which serves a store page, a developer page and a social page for them.
/// </summary>
public static class OutsidePages
{
    public const string PACKAGE_ID = "com.quorvane.tetherglidepro";
    /// <summary>The maker's identifiers on the store and on the social network.</summary>
    public const string DEVELOPER_ID = "Quorvane";
    public const string SOCIAL_PAGE_ID = "100087245913306";

    private static string host => AppServices.Current.promotionServer ?? "";

    public static string appStorePage => host + "store/apps/details?id=" + PACKAGE_ID;
    public static string developerPage => host + "store/apps/dev?id=" + DEVELOPER_ID;
    public static string socialPage => host + "profile.php?id=" + SOCIAL_PAGE_ID;

    /// <summary>Hands the address to the system; without a site the opener refuses the bare path and logs it.</summary>
    public static void Open(string address) => AppServices.Current.urlOpener.Open(address);
}
