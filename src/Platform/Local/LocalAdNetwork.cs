using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The desktop's ad network: ads "load" after a short delay, or fail to while the "ads" fault is set, and
/// show for real: a banner strip at the bottom, interstitial pages that close at once, rewarded videos
/// with a countdown, drawn on the platform overlay. One full-screen ad at a time.
/// </summary>
public sealed class LocalAdNetwork(Faults faults, PlatformOverlay overlay) : IAdNetwork
{
    public const string FAULT = "ads";
    /// <summary>A standard 320 × 50 banner on a phone 1080 pixels wide.</summary>
    public const float BANNER_HEIGHT = 150;
    /// <summary>Long enough to see that loading takes time, short enough that an ad is ready at the first game over.</summary>
    public const float LOAD_SECONDS = 0.5f;
    public const float START_SECONDS = 0.2f;

    internal readonly Faults faults = faults;
    internal readonly PlatformOverlay overlay = overlay;
    /// <summary>The full-screen ad on screen, or null.</summary>
    internal object? fullScreen;

    public float bannerHeight => BANNER_HEIGHT;

    public void Initialize(Action completed) => Runtime.Current!.delayed.After(START_SECONDS, completed);

    public IBannerAd CreateBanner(string unitId) => new LocalBanner(this, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(this, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new LocalRewarded(this, unitId);

    /// <summary>Answers a load after the delay: loaded, or the reason it failed.</summary>
    internal void Load(string kind, string unitId, Action loaded, Action<string> failed) => Runtime.Current!.delayed.After(LOAD_SECONDS, () =>
    {
        if (faults.Fails(FAULT))
        {
            Log.Info($"Local ads: {kind} '{unitId}' failed to load (no fill).");
            failed("no fill");
        }
        else loaded();
    });

    /// <summary>Takes the screen for <paramref name="ad"/>; false (and logged) while another full-screen ad shows.</summary>
    internal bool TakeScreen(object ad, string kind)
    {
        if (fullScreen != null)
        {
            Log.Info($"Local ads: {kind} not shown, another full-screen ad is on screen.");
            return false;
        }
        fullScreen = ad;
        return true;
    }

    internal void ReleaseScreen(object ad)
    {
        if (fullScreen == ad) fullScreen = null;
    }
}
