using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Platform.Local;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform.Tests;

/// <summary>The local ad network in a headless engine: a game button at the bottom of the screen, the overlay mounted.</summary>
public class LocalAdNetworkTests
{
    private const float Dt = 1 / 60f;
    private readonly Runtime engine = Runtime.FreshStart();
    private readonly Faults faults = new();
    private readonly PlatformOverlay overlay = new(TestLook.Value);
    private readonly LocalAdNetwork network;
    private int gameClicks;

    public LocalAdNetworkTests()
    {
        network = new LocalAdNetwork(faults, overlay);
        Scenes.Register(0, () =>
        {
            var survivor = new SceneObject("Services");
            SceneObject.DontDestroyOnLoad(survivor);
            overlay.Mount(survivor);
            var page = new SceneObject("Page");
            page.AddComponent<Canvas>().sortOrder = 0;
            // Right where the banner's strip lies.
            UiKit.Button("Play", page, UiKit.Bottom, new Vector2(0, 60), new Vector2(1080, 120), TestLook.Value.confirm, "PLAY", 60, TestLook.Value.paper, () => gameClicks++);
        });
        Scenes.LoadImmediately(0);
        Frames(1);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.Frame(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames and may run one more than expected, so tests keep 0.1 s away from
    /// the limits they check.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));

    /// <summary>
    /// Press and release fall in separate frames, so the engine sees both states.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetButton(0, true);
        Frames(1);
        Input.SetButton(0, false);
        Frames(1);
    }

    /// <summary>
    /// Needs a full-screen ad on show, since the close button is looked up by name.
    /// </summary>
    private void TapClose() => Tap(UiRect.Of(SceneObject.FindNamed("AdClose")!).screenCenter);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachKindAnswersItsLoadAfterTheDelay_OrFailsWhileTheFaultIsSet(bool failing)
    {
        faults.Set(LocalAdNetwork.FAULT, failing);
        var banner = network.CreateBanner("b");
        var interstitial = network.CreateInterstitial("i");
        var rewarded = network.CreateRewarded("r");
        var answers = new List<string>();
        banner.Loaded += () => answers.Add("banner");
        banner.FailedToLoad += _ => answers.Add("banner failed");
        interstitial.Loaded += () => answers.Add("interstitial");
        interstitial.FailedToLoad += _ => answers.Add("interstitial failed");
        // The rewarded ad has no listener for success; its isLoaded is checked instead, which is
        // why the success list below has only two entries.
        rewarded.FailedToLoad += _ => answers.Add("rewarded failed");
        banner.Load();
        interstitial.Load();
        rewarded.Load();

        Seconds(LocalAdNetwork.LOAD_SECONDS - 0.1f);
        Assert.Empty(answers);
        Assert.False(interstitial.isLoaded || rewarded.isLoaded);
        // Moves from 0.1 s before the load delay to 0.1 s after it; the answers arrive in the
        // order of the Load calls.
        Seconds(0.2f);
        Assert.Equal(failing ? ["banner failed", "interstitial failed", "rewarded failed"] : ["banner", "interstitial"], answers);
        Assert.Equal(!failing, interstitial.isLoaded);
        Assert.Equal(!failing, rewarded.isLoaded);
    }

    [Fact]
    public void TheBannerShowsOnlyOnceLoaded_AndPressesOnItReachTheGame()
    {
        var banner = network.CreateBanner("b");
        // Showing before loading displays nothing yet, but the wish is remembered: the banner
        // appears after the load without a second Show.
        banner.Show();
        Assert.Null(SceneObject.FindNamed(LocalBanner.NAME));
        banner.Load();
        Seconds(LocalAdNetwork.LOAD_SECONDS + 0.1f);
        var view = SceneObject.FindNamed(LocalBanner.NAME)!;
        Assert.True(view.activeSelf);

        // Ten units above the bottom edge lies within both the banner's strip and the 120-high
        // game button, so the click count proves that the banner lets presses through.
        Tap(new Vector2(Screen.width / 2f, 10));
        Assert.Equal(1, gameClicks);

        banner.Hide();
        Assert.False(view.activeSelf);
        banner.Destroy();
        Frames(1);
        Assert.False(view.IsAlive);
    }

    [Fact]
    public void AnInterstitialClosesAtOnce_IsUsedOnce_AndTheScreenTakesOneFullScreenAdAtATime()
    {
        var first = network.CreateInterstitial("i");
        var video = network.CreateRewarded("r");
        int opened = 0, closed = 0;
        var refused = new List<string>();
        video.FailedToShow += refused.Add;
        first.Opened += () => opened++;
        first.Closed += () => closed++;
        first.Load();
        video.Load();
        Seconds(LocalAdNetwork.LOAD_SECONDS + 0.1f);

        first.Show();
        Assert.Equal(LocalInterstitial.SHEET, overlay.openSheet);
        video.Show();
        Assert.Equal(LocalInterstitial.SHEET, overlay.openSheet);
        Assert.True(video.isLoaded);
        Assert.Equal(["another full-screen ad is on screen"], refused);

        Frames(1);
        TapClose();
        Assert.False(overlay.isOpen);
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(first.isLoaded);
        first.Show();
        Assert.False(overlay.isOpen);

        video.Show();
        Assert.Equal(LocalRewarded.SHEET, overlay.openSheet);
        Assert.Single(refused);
    }

    /// <summary>
    /// Closing after 2 s comes before the countdown ends and earns no reward; 0.1 s past the end
    /// the reward is raised, and before the close event.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { "opened", "closed" })]
    [InlineData(LocalRewarded.VIDEO_SECONDS + 0.1f, new[] { "opened", "reward", "closed" })]
    public void ARewardedVideoPaysAtTheEndOfItsCountdown_AndClosesAtAnyTime(float watched, string[] expected)
    {
        var video = network.CreateRewarded("r");
        var seen = new List<string>();
        video.Opened += () => seen.Add("opened");
        video.RewardEarned += () => seen.Add("reward");
        video.Closed += () => seen.Add("closed");
        video.Load();
        Seconds(LocalAdNetwork.LOAD_SECONDS + 0.1f);
        video.Show();
        Seconds(watched);
        TapClose();
        Assert.Equal(expected, seen);
        Assert.False(overlay.isOpen);
    }

    [Fact]
    public void TheBackKeyClosesAFullScreenAd()
    {
        var ad = network.CreateInterstitial("i");
        int closed = 0;
        ad.Closed += () => closed++;
        ad.Load();
        Seconds(LocalAdNetwork.LOAD_SECONDS + 0.1f);
        ad.Show();
        Frames(1);
        Input.SetKey(Key.Escape, true);
        Frames(1);
        Input.SetKey(Key.Escape, false);
        Frames(1);
        Assert.Equal(1, closed);
        Assert.False(overlay.isOpen);
    }
}
