using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Platform;

namespace TetherGlide.Game.Analytics;

/// <summary>
/// Sends the game's usage events to the two analytics services: the social SDK's app-event log, which takes
/// events only once it has initialized (earlier ones are dropped), and the analytics SDK, which takes them
/// at any time. Every event name lives here.
/// </summary>
public sealed class AnalyticsService : Behaviour
{
    public const string GAME_START = "game_start";
    public const string MENU_SCENE = "menu_scene";
    public const string GAME_PLAY_SCENE = "game_play_scene";
    public const string GAME_OVER_SCENE = "game_over_scene";
    public const string REVIVIAL_SCENE = "revival_scene";
    public const string PURCHASE_SCENE = "purchase_scene";
    public const string BANNER_SHOWN = "banner_shown";
    public const string FREE_GIFT_OFFERED = "free_gift_offered";
    public const string FREE_GIFT_TAKEN = "free_gift_taken";
    public const string COIN_VIDEO_OFFERED_FROM_GAMEOVER = "coin_video_offered_from_gameover";
    public const string COIN_VIDEO_TAKEN_FROM_GAMEOVER = "coin_video_taken_from_gameover";
    public const string COIN_VIDEO_OFFERED_FROM_PURCHASE_PAGE = "coin_video_offered_from_purchase_page";
    public const string CHARACTER_UNLOCK_OFFERED = "character_unlock_offered";
    public const string CHARACTER_UNLOCK_OFFER_TAKEN = "character_unlocked";
    public const string RATE_CLICKED = "rate_clicked";
    public const string SHARE_BUTTON_CLICKED = "share_button_clicked";
    public const string FB_LIKE_CLICKED = "fb_like_clicked";
    public const string PAUSE_SCENE = "pause_scene";
    public const string AD_REMOVE_PURCHASED = "ad_remove_purchased";
    public const string RATE_OFFERED = "rate_offered";
    public const string CHARACTED_PURCHASED = "character_purchased";
    public const string COIN_VIDEO_TAKEN_FROM_PURCHASE_PAGE = "coin_video_taken_from_purchase_page";
    public const string FB_LIKE_OFFERED = "fb_like_offered";
    public const string LEVEL_ACHIEVED = "level_achieved";
    public const string AD_SHOWN_INTERSTITIAL = "ad_shown_interstitial";
    public const string OMC_SHOWN = "omc_shown";

    public const string LEVEL_ACHIEVED_EVENT = "fb_mobile_level_achieved";
    public const string INITIATED_CHECKOUT_EVENT = "fb_mobile_initiated_checkout";
    public const string PURCHASED_EVENT = "fb_mobile_purchase";
    /// <summary>The parameter that carries an event's value to sum.</summary>
    public const string VALUE_TO_SUM = "_valueToSum";

    /// <summary>The social SDK's app-event log; it outlives scene loads, so it initializes once per run of the app.</summary>
    private static IAppEventLog socialEvents => AppServices.Current.appEvents;

    /// <summary>The analytics SDK.</summary>
    private static IAnalyticsSink analyticsEvents => AppServices.Current.analytics;

    /// <summary>The scene load that created this service; later loads reach it as a notice, not a creation.</summary>
    private int createdInLoad;

    protected override void Awake()
    {
        createdInLoad = Scenes.loadCount;
        SetUp();
    }

    // The service lives on the object that survives loads: its creation runs once, so each later load runs
    // the set-up from here and tells the social SDK again that the app is active.
    protected override void OnSceneLoaded()
    {
        if (Scenes.loadCount != createdInLoad) SetUp();
    }

    private static void SetUp()
    {
        var social = socialEvents;
        if (social.isInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Initialize(() =>
        {
            if (!social.isInitialized)
            {
                Log.Warn("Failed to initialize the social SDK.");
                return;
            }
            social.ActivateApp();
            ReportToFacebook(GAME_START);
            ReportToFirebase(GAME_START);
        });
    }

    /// <summary>Sends <paramref name="sceneName"/> to both services.</summary>
    public static void Report(string sceneName)
    {
        ReportToFacebook(sceneName);
        ReportToFirebase(sceneName);
    }

    /// <summary>To the social SDK, bare; dropped while it is not initialized.</summary>
    public static void ReportToFacebook(string eventName)
    {
        if (socialEvents.isInitialized) socialEvents.LogEvent(eventName);
    }

    /// <summary>To the analytics SDK, bare, always.</summary>
    public static void ReportToFirebase(string eventName) => analyticsEvents.LogEvent(eventName);

    /// <summary>A finished level to the social SDK only: <paramref name="level"/> is "level " and the 0-based index.</summary>
    public static void LogAchievedLevelEvent(string level)
    {
        if (!socialEvents.isInitialized) return;
        socialEvents.LogEvent(LEVEL_ACHIEVED_EVENT, new Dictionary<string, object> { ["fb_level"] = level });
    }

    public static void LogInitiatedCheckoutEvent(string contentId, string contentType, int numItems,
        bool paymentInfoAvailable, string currency, double totalPrice)
    {
        if (!socialEvents.isInitialized) return;
        socialEvents.LogEvent(INITIATED_CHECKOUT_EVENT, new Dictionary<string, object>
        {
            [VALUE_TO_SUM] = (float)totalPrice,
            ["fb_content_id"] = contentId,
            ["fb_content_type"] = contentType,
            ["fb_num_items"] = numItems,
            ["fb_payment_info_available"] = paymentInfoAvailable ? 1 : 0,
            ["fb_currency"] = currency,
        });
    }

    public static void LogPurchasedEvent(int numItems, string contentType, string contentId, string currency, double price)
    {
        if (!socialEvents.isInitialized) return;
        socialEvents.LogEvent(PURCHASED_EVENT, new Dictionary<string, object>
        {
            [VALUE_TO_SUM] = (float)price,
            ["fb_currency"] = currency,
            ["fb_num_items"] = numItems,
            ["fb_content_type"] = contentType,
            ["fb_content_id"] = contentId,
        });
    }
}
