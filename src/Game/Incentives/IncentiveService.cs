using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// Which offers the game-over page shows: the coin video while one is ready, the free gift (at every game
/// over until first claimed, then 6 hours or more after the latest claim) and the character unlock while
/// an affordable part is locked. The gift's schedule lives in the stored settings. It sits on the object
/// that survives loads, so the offer buttons' entry side alternates for as long as the app runs.
/// </summary>
public sealed class IncentiveService : Behaviour
{
    public const string DAILY_OFFER_TIME = "DAILY_OFFER_TIME";
    public const string FIRST_TIME_OFFER = "FIRST_TIME_OFFER";
    public const int MAX_HOURS_TO_SHOW_DAILY_OFFER = 6;
    public const string BUTTON = "Button";
    private const float ENTRY_SECONDS = 0.3f;
    private const float ENTRY_X = 400;

    public static IncentiveService? Instance => Registry.Get<IncentiveService>();

    public bool isLeft;

    protected override void Awake() => Registry.Claim(this);

    /// <summary>Sets up the offer boxes of the game-over page; does nothing while there is none.</summary>
    public void CheckOffer()
    {
        var screen = UIGameOver.Instance;
        if (screen == null) return;
        DisableOfferBoxes();
        if (AdService.IsVideoAvailable())
        {
            AnalyticsService.Report(AnalyticsService.COIN_VIDEO_OFFERED_FROM_GAMEOVER);
            screen.watchAd?.SetActive(true);
        }
        if (IsToShowDailyOffer() || IsToShowFirstTimeOffer())
        {
            AnalyticsService.Report(AnalyticsService.FREE_GIFT_OFFERED);
            SlideIn(screen, screen.freeGift);
        }
        if (PurchaseManager.IsCharacterAvailable())
        {
            AnalyticsService.Report(AnalyticsService.CHARACTER_UNLOCK_OFFERED);
            SlideIn(screen, screen.unlockItem);
        }
    }

    public void DisableOfferBoxes()
    {
        var screen = UIGameOver.Instance;
        if (screen == null) return;
        screen.freeGift?.SetActive(false);
        screen.watchAd?.SetActive(false);
        screen.unlockItem?.SetActive(false);
    }

    // The page runs the move: it goes with the page, whatever happens to the box.
    private void SlideIn(UIGameOver screen, SceneObject? box)
    {
        if (box == null) return;
        box.SetActive(true);
        var button = box.transform.Find(BUTTON)?.gameObject;
        if (button == null) return;
        button.transform.localPosition = GetInitPosition();
        screen.StartRoutine(Actions.Move(button, Vector3.Zero, ENTRY_SECONDS));
    }

    /// <summary>Whether 6 hours have passed since the latest claim; the first check ever starts the clock.</summary>
    public bool IsToShowDailyOffer() => TimeStamp.HoursSince(DAILY_OFFER_TIME) >= MAX_HOURS_TO_SHOW_DAILY_OFFER;

    public bool IsToShowFirstTimeOffer() => Settings.GetInt(FIRST_TIME_OFFER) == 0;

    /// <summary>Whether the free gift may be paid now: never claimed, or the wait since the latest claim is over.</summary>
    public static bool IsGiftDue()
    {
        var service = Instance;
        return service != null && (service.IsToShowDailyOffer() || service.IsToShowFirstTimeOffer());
    }

    /// <summary>Records a claim of the free gift: its time, then that it has been claimed once.</summary>
    public static void RecordClaim()
    {
        SaveCurrentTime(DAILY_OFFER_TIME);
        SetFlagToFirstTimeOffer();
    }

    public static void SetFlagToFirstTimeOffer() => Settings.SetInt(FIRST_TIME_OFFER, 1);

    public static void SaveCurrentTime(string key) => TimeStamp.SaveCurrentTime(key);

    public static DateTime? GetTime(string timeString) => TimeStamp.Parse(timeString);

    /// <summary>Where the next offer button starts its entry: left and right by turns.</summary>
    public Vector3 GetInitPosition()
    {
        isLeft = !isLeft;
        return new Vector3(isLeft ? -ENTRY_X : ENTRY_X, 0, 0);
    }
}
