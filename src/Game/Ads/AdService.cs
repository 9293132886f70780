using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Core;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;
using TetherGlide.Platform;

namespace TetherGlide.Game.Ads;

/// <summary>
/// The game's three kinds of ads, kept loaded at all times: a banner at the bottom, interstitials between
/// runs, paced by <see cref="CheckToShowFullScreenAd"/>, and rewarded videos the player chooses to watch.
/// A failed load is retried every 2 s for as long as the app runs; a full-screen ad is replaced right after
/// it closes. Ad removal turns banner and interstitials off for good; rewarded videos stay. It lives on the
/// object that survives scene loads, so it starts once per run of the app.
/// </summary>
public sealed class AdService : Behaviour
{
    public const string SHOW_AD = "SHOW AD";
    public const string BANNER_CANVAS = "BannerCanvas";
    public const float RETRY_SECONDS = 2;
    /// <summary>A run that scored this much always takes its interstitial chance.</summary>
    public const int SCORE_FOR_AD = 200;

    // Shared by every retry: waits are immutable. Real time, so a stopped game still retries.
    private static readonly WaitRealSeconds retryWait = new(RETRY_SECONDS);

    public static AdService? Instance => Registry.Get<AdService>();

    public string AndroidBannerID = "";
    public string AndroidInterstitialID = "";
    public string AndroidRewardedID = "";
    public int MAX_COUNT_TO_SHOW_FULLSCREEN_AD = 3;
    public int CURRENT_COUNT = 1;
    public IBannerAd? bannerView;
    public bool bannerShowing;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public Action<bool>? isRewarded;
    /// <summary>The backdrop behind the banner, shown while the banner is on screen.</summary>
    public SceneObject? bannerCanvas;

    private bool isStarted;
    /// <summary>A video was asked for and has neither been refused nor closed yet.</summary>
    private bool isVideoAsked;
    private bool isVideoShowing;
    private bool bannerLoaded;
    private bool bannerVisible;

    private static IAdNetwork network => AppServices.Current.ads;

    protected override void Awake() => Registry.Claim(this);

    /// <summary>Ads are removed once the player has bought the ad removal.</summary>
    public static bool IsRemoved() => StoreManager.IsPurchasedRemoveAd();

    /// <summary>Starts the ads SDK; once per run of the app, later calls do nothing.</summary>
    public void Init()
    {
        if (isStarted) return;
        isStarted = true;
        network.Initialize(OnInitialized);
        if (!IsRemoved()) CrossPromotion.DownloadContents(_ => { });
    }

    private void OnInitialized()
    {
        if (!IsAlive) return;
        if (!IsRemoved())
        {
            CreateBanner();
            ShowBanner();
        }
        CreateInterstitial();
        CreateRewarded();
    }

    // ---- banner ----

    private void CreateBanner()
    {
        bannerLoaded = false;
        bannerView = network.CreateBanner(AndroidBannerID);
        bannerView.Loaded += OnBannerLoaded;
        bannerView.FailedToLoad += OnBannerFailed;
        bannerView.Load();
    }

    private void OnBannerLoaded()
    {
        bannerLoaded = true;
        if (bannerShowing) bannerView?.Show();
        else bannerView?.Hide();
        UpdateBannerVisibility();
    }

    private void OnBannerFailed(string reason) => StartRoutine(RetryBanner());

    private IEnumerator RetryBanner()
    {
        yield return retryWait;
        if (bannerView != null)
        {
            bannerView.Loaded -= OnBannerLoaded;
            bannerView.FailedToLoad -= OnBannerFailed;
            bannerView.Destroy();
        }
        // Removal bought during the wait: the banner is gone for good.
        if (IsRemoved()) bannerView = null;
        else CreateBanner();
    }

    /// <summary>Shows the banner as soon as it is loaded, unless ads are removed or there is no banner.</summary>
    public static void ShowBanner()
    {
        var ads = Instance;
        if (ads == null || IsRemoved() || ads.bannerView == null) return;
        ads.bannerShowing = true;
        ads.bannerView.Show();
        ads.UpdateBannerVisibility();
    }

    public static void HideBanner()
    {
        var ads = Instance;
        if (ads?.bannerView == null) return;
        ads.bannerShowing = false;
        ads.bannerView.Hide();
        ads.UpdateBannerVisibility();
    }

    /// <summary>
    /// The banner is on screen when it is meant to show and has loaded: only then does its backdrop show,
    /// the layout keep its strip free, and "banner_shown" go out (a banner that never loads was never seen).
    /// </summary>
    private void UpdateBannerVisibility()
    {
        bool visible = bannerShowing && bannerLoaded;
        if (visible == bannerVisible) return;
        bannerVisible = visible;
        bannerCanvas?.SetActive(visible);
        if (!visible) return;
        AnalyticsService.ReportToFacebook(AnalyticsService.BANNER_SHOWN);
        AnalyticsService.ReportToFirebase(AnalyticsService.BANNER_SHOWN);
    }

    /// <summary>The height the pages keep free at the bottom for the banner: 0 while no banner is on screen.</summary>
    public static float ReservedHeight()
    {
        var ads = Instance;
        return ads != null && ads.bannerVisible ? network.bannerHeight : 0;
    }

    // ---- interstitial ----

    private void CreateInterstitial()
    {
        interstitial = network.CreateInterstitial(AndroidInterstitialID);
        interstitial.FailedToLoad += OnInterstitialFailed;
        interstitial.Opened += OnFullScreenOpened;
        interstitial.Closed += OnInterstitialClosed;
        interstitial.Load();
    }

    private void OnInterstitialFailed(string reason) => StartRoutine(RetryInterstitial());

    private IEnumerator RetryInterstitial()
    {
        yield return retryWait;
        ReplaceInterstitial();
    }

    private void OnInterstitialClosed()
    {
        FullScreenHold.Release();
        ReplaceInterstitial();
    }

    private void ReplaceInterstitial()
    {
        if (interstitial != null)
        {
            interstitial.FailedToLoad -= OnInterstitialFailed;
            interstitial.Opened -= OnFullScreenOpened;
            interstitial.Closed -= OnInterstitialClosed;
        }
        CreateInterstitial();
    }

    public void ShowInterstitialAd()
    {
        if (IsRemoved()) return;
        if (interstitial != null && interstitial.isLoaded) interstitial.Show();
    }

    /// <summary>
    /// One interstitial chance: with the defaults the 2nd, 5th, 8th … chance shows one, and a run of 200
    /// points or more always takes it (the count restarts even when nothing is loaded or ads are removed).
    /// </summary>
    public void CheckToShowFullScreenAd()
    {
        CURRENT_COUNT++;
        bool ready = interstitial != null && interstitial.isLoaded && CURRENT_COUNT >= MAX_COUNT_TO_SHOW_FULLSCREEN_AD;
        if (!ready && ScoreManager.score < SCORE_FOR_AD) return;
        Log.Info(SHOW_AD);
        CURRENT_COUNT = 0;
        ShowInterstitialAd();
    }

    // ---- rewarded video ----

    private void CreateRewarded()
    {
        rewardedAd = network.CreateRewarded(AndroidRewardedID);
        rewardedAd.FailedToLoad += OnRewardedFailed;
        rewardedAd.Opened += OnRewardedOpened;
        rewardedAd.FailedToShow += OnRewardedRefused;
        rewardedAd.RewardEarned += OnRewardEarned;
        rewardedAd.Closed += OnRewardedClosed;
        rewardedAd.Load();
    }

    private void OnRewardedFailed(string reason) => StartRoutine(RetryRewarded());

    private IEnumerator RetryRewarded()
    {
        yield return retryWait;
        ReplaceRewarded();
    }

    private void OnRewardEarned() => Reward(true);

    private void OnRewardedOpened()
    {
        if (isVideoShowing) return;
        isVideoShowing = true;
        FullScreenHold.Take();
    }

    /// <summary>A video that never showed pays nothing, then or later.</summary>
    private void OnRewardedRefused(string reason)
    {
        isVideoAsked = false;
        isRewarded = null;
    }

    private void OnRewardedClosed()
    {
        isVideoAsked = false;
        if (isVideoShowing) FullScreenHold.Release();
        isVideoShowing = false;
        Reward(false);
        ReplaceRewarded();
    }

    /// <summary>The stored callback runs once per shown video: with true at the reward, with false at a close without one.</summary>
    private void Reward(bool earned)
    {
        var callback = isRewarded;
        isRewarded = null;
        callback?.Invoke(earned);
    }

    private void ReplaceRewarded()
    {
        if (rewardedAd != null)
        {
            rewardedAd.FailedToLoad -= OnRewardedFailed;
            rewardedAd.Opened -= OnRewardedOpened;
            rewardedAd.FailedToShow -= OnRewardedRefused;
            rewardedAd.RewardEarned -= OnRewardEarned;
            rewardedAd.Closed -= OnRewardedClosed;
        }
        CreateRewarded();
    }

    /// <summary>
    /// Plays a rewarded video when one is ready and keeps the callback for its reward or close, however late
    /// the network reports the video open; a refusal drops it. With no video ready the callback never runs.
    /// </summary>
    public void ShowVideoAd(Action<bool> isRewarded)
    {
        if (rewardedAd == null || !rewardedAd.isLoaded || isVideoAsked) return;
        isVideoAsked = true;
        this.isRewarded = isRewarded;
        rewardedAd.Show();
    }

    public static bool IsVideoAvailable()
    {
        var ads = Instance;
        return ads?.rewardedAd != null && ads.rewardedAd.isLoaded;
    }

    // ---- removal ----

    /// <summary>Offers the remove-ads button while ads are on; once they are removed, hides the banner and the button.</summary>
    public static void CheckToRemoveAd()
    {
        if (!IsRemoved())
        {
            UIRemoveAd.instance?.ShowButton();
            return;
        }
        HideBanner();
        UIRemoveAd.instance?.RemoveButton();
    }

    private void OnFullScreenOpened() => FullScreenHold.Take();
}
