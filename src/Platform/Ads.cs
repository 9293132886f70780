namespace TetherGlide.Platform;

/// <summary>The ads SDK: started once per run, then hands out ads by unit id.</summary>
public interface IAdNetwork
{
    /// <summary>Height of the SDK's standard banner in canvas units (of the 1080 × 1920 reference canvas): the strip the layout keeps free for it.</summary>
    float bannerHeight { get; }
    /// <summary>Starts the SDK; <paramref name="completed"/> runs on the main thread when it is ready.</summary>
    void Initialize(Action completed);
    IBannerAd CreateBanner(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>A strip at the bottom of the screen. Callbacks arrive on the main thread.</summary>
public interface IBannerAd
{
    event Action Loaded;
    /// <summary>Raised with the reason when loading failed; the game creates a new banner to retry.</summary>
    event Action<string> FailedToLoad;
    void Load();
    /// <summary>Shows the banner once it has loaded (at once when it already has).</summary>
    void Show();
    void Hide();
    /// <summary>Removes the banner for good.</summary>
    void Destroy();
}

/// <summary>A full-screen ad between runs; used once, then a new one is created.</summary>
public interface IInterstitialAd
{
    bool isLoaded { get; }
    event Action Loaded;
    event Action<string> FailedToLoad;
    /// <summary>The ad now covers the screen; the game stops its time and music until <see cref="Closed"/>.</summary>
    event Action Opened;
    /// <summary>The player closed the ad.</summary>
    event Action Closed;
    void Load();
    void Show();
}

/// <summary>A video the player chooses to watch; pays only when watched to the end.</summary>
public interface IRewardedAd
{
    bool isLoaded { get; }
    event Action<string> FailedToLoad;
    /// <summary>The video now covers the screen; the game stops its time and music until <see cref="Closed"/>.
    /// A network may report it some frames after <see cref="Show"/>.</summary>
    event Action Opened;
    /// <summary>The network refused to show the video (another full-screen ad is up, it expired); raised with the reason in place of <see cref="Opened"/>.</summary>
    event Action<string> FailedToShow;
    /// <summary>The video was watched to the end; comes before <see cref="Closed"/>.</summary>
    event Action RewardEarned;
    event Action Closed;
    void Load();
    void Show();
}
