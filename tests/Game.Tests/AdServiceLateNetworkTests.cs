/*
 * Drives the ad service with a network whose rewarded videos stay silent after Show until the test
 * calls Answer, so each network event can be placed on a chosen frame. The fake is swapped into a
 * GameplayHost, the test waits for the service to create its rewarded ad, then asks for a video
 * and plays the answers back one frame apart. What is checked is how often the caller's callback
 * runs and with what value, and whether game time is held or released.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Platform;

namespace TetherGlide.Game.Tests;

/// <summary>The rewarded video's callback with a network that answers a show only a frame later, as a real one does.</summary>
public class AdServiceLateNetworkTests
{
    /// <summary>Starts at once; its videos load at once and wait for the test to answer their show.</summary>
    private sealed class LateNetwork : IAdNetwork
    {
        /// <summary>
        /// Videos in the order the service asked for them; the tests take the last one as the one
        /// in use.
        /// </summary>
        public readonly List<LateVideo> videos = new();
        public float bannerHeight => 0;
        public void Initialize(Action completed) => completed();
        public IBannerAd CreateBanner(string unitId) => new NoBanner();
        public IInterstitialAd CreateInterstitial(string unitId) => new NoInterstitial();

        public IRewardedAd CreateRewarded(string unitId)
        {
            var video = new LateVideo();
            videos.Add(video);
            return video;
        }
    }

    private sealed class LateVideo : IRewardedAd
    {
        /// <summary>
        /// Settable from outside so that a test can take a loaded video away or make a used one
        /// ready again.
        /// </summary>
        public bool isLoaded { get; set; }
        public int shows;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action<string>? FailedToShow;
        public event Action? RewardEarned;
        public event Action? Closed;
        public void Load() => isLoaded = true;

        /// <summary>
        /// Uses the video up and counts the request but raises nothing; the outcome comes only
        /// through Answer.
        /// </summary>
        public void Show()
        {
            shows++;
            isLoaded = false;
        }

        /// <summary>
        /// Raises the event that matches the step. Any other word is passed on as the message of a
        /// failed load.
        /// </summary>
        public void Answer(string step)
        {
            switch (step)
            {
                case "open": Opened?.Invoke(); break;
                case "refuse": FailedToShow?.Invoke("busy"); break;
                case "earn": RewardEarned?.Invoke(); break;
                case "close": Closed?.Invoke(); break;
                default: FailedToLoad?.Invoke(step); break;
            }
        }
    }

    private sealed class NoBanner : IBannerAd
    {
        /// <summary>
        /// The empty add and remove satisfy the interface and drop the handlers, since this banner
        /// never raises anything.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public void Load() { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    private sealed class NoInterstitial : IInterstitialAd
    {
        public bool isLoaded => false;
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opened { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public void Load() { }
        public void Show() { }
    }

    public static TheoryData<string, bool, string[], bool[]> Cases => new()
    {
        // case, video loaded, the network's answers (each a frame after the last), what the callback got
        { "opened a frame late and watched: true once", true, ["open", "earn", "close"], [true] },
        { "opened a frame late and closed early: false once", true, ["open", "close"], [false] },
        { "refused a frame late: never, even when that ad closes after all", true, ["refuse", "close"], [] },
        { "no video loaded: never asked, never called", false, ["open", "earn", "close"], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCallbackRunsOncePerShownVideo_AndNeverForOneThatWasNotShown(string why, bool loaded, string[] answers, bool[] calls)
    {
        var network = new LateNetwork();
        using var host = new GameplayHost(withServices: s => s with { ads = network });
        Assert.True(host.StepUntil(() => AdService.Instance?.rewardedAd != null, 120), "the ad service did not start");
        var video = network.videos[^1];
        // Overrides what Load set, so the case without a loaded video can be tried on a service
        // that is otherwise fully started.
        video.isLoaded = loaded;
        var got = new List<bool>();
        AdService.Instance!.ShowVideoAd(got.Add);
        Assert.Equal(loaded ? 1 : 0, video.shows);
        foreach (var answer in answers)
        {
            host.Step();
            // A network does not answer for a video it was never asked to show, so in the unloaded
            // case the answers are skipped.
            if (video.shows > 0) video.Answer(answer);
        }
        // One more frame gives a callback deferred to the next frame the chance to arrive before
        // the results are compared.
        host.Step();
        Assert.True(calls.SequenceEqual(got), $"{why}: got [{string.Join(", ", got)}]");
        // Game time must be running again in each case, including a refusal, where the video never
        // opened.
        Assert.False(GameTime.isHeld, why);
    }

    [Fact]
    public void AfterARefusal_TheNextVideoPaysItsOwnCallerOnly()
    {
        var network = new LateNetwork();
        using var host = new GameplayHost(withServices: s => s with { ads = network });
        Assert.True(host.StepUntil(() => AdService.Instance?.rewardedAd != null, 120));
        var video = network.videos[^1];
        var first = new List<bool>();
        AdService.Instance!.ShowVideoAd(first.Add);
        host.Step();
        video.Answer("refuse");
        // The show used the video up, so the same object is made ready again; both callers thus
        // share one video and its event handlers.
        video.isLoaded = true;
        var second = new List<bool>();
        AdService.Instance.ShowVideoAd(second.Add);
        host.Step();
        video.Answer("open");
        // The hold is checked between open and close, as the game is to stand still only while a
        // video is on screen.
        Assert.True(GameTime.isHeld);
        video.Answer("earn");
        video.Answer("close");
        // The refused caller must be forgotten: the later reward and close come from the same
        // video object and may reach only the second caller.
        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.Equal(2, video.shows);
    }
}
