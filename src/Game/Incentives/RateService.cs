using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// Asks the player to review the game on its store page: at a game over, never at the first of a run of the
/// app, at most once every 4 hours, and never again once the player has said yes.
/// </summary>
public sealed class RateService : Behaviour
{
    public const string DAILY_RATE_TIME = "DAILY_RATE_TIME";
    public const string ALREADY_RATED = "ALREADY_RATED";
    public const int MAX_HOURS_TO_SHOW_DAILY_RATE = 4;
    public const string QUESTION = "Enjoying the game? Leave us a review!";
    /// <summary>The store's host for the game's page; a setting, so a build for another store changes one value.</summary>
    public const string STORE_HOST_KEY = "STORE_PAGE_HOST";
    public const string DEFAULT_STORE_HOST = "https://play.google.com";
    public const string STORE_PAGE_PATH = "/store/apps/details?id=com.quorvane.tetherglidepro";

    public static RateService? Instance => Registry.Get<RateService>();

    /// <summary>Times the prompt rule was asked in this run of the app.</summary>
    public static int RATE_SHOW_COUNT { get => GameState.Current.rateShowCount; set => GameState.Current.rateShowCount = value; }

    /// <summary>Counts the interval in seconds instead of hours, to try the prompt by hand.</summary>
    public bool debug;

    protected override void Awake() => Registry.Claim(this);

    public bool IsToShowDailyRating()
    {
        RATE_SHOW_COUNT++;
        if (RATE_SHOW_COUNT < 2) return false;
        if (Settings.GetInt(ALREADY_RATED) != 0) return false;
        double? seconds = TimeStamp.SecondsSince(DAILY_RATE_TIME);
        if (seconds == null) return false;
        double units = debug ? seconds.Value : seconds.Value / 3600;
        return units >= MAX_HOURS_TO_SHOW_DAILY_RATE;
    }

    public void ShowRatingPopUp()
    {
        SaveCurrentTime(DAILY_RATE_TIME);
        PopUp.Instance?.Open("", QUESTION, "YES", "NO", false, _ =>
        {
            SetFlagToRate();
            OpenStorePage();
        }, null);
    }

    public static void SetFlagToRate() => Settings.SetInt(ALREADY_RATED, 1);

    public static void SaveCurrentTime(string key) => TimeStamp.SaveCurrentTime(key);

    public static DateTime? GetTime(string timeString) => TimeStamp.Parse(timeString);

    /// <summary>
    /// The game's page in the platform store. Without a host setting it is the maker's site (which serves the
    /// page) when the app runs with one, like the developer and social pages, else the store's own host.
    /// </summary>
    public static string StorePage()
    {
        string host = Settings.GetString(STORE_HOST_KEY);
        if (host.Length == 0) host = AppServices.Current.promotionServer ?? DEFAULT_STORE_HOST;
        return host.TrimEnd('/') + STORE_PAGE_PATH;
    }

    public static void OpenStorePage() => AppServices.Current.urlOpener.Open(StorePage());
}
