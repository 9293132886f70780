using System.Numerics;
using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>
/// A rewarded "video" on the platform overlay: a countdown in real time, the reward when it reaches zero,
/// and a close button that works at any moment (closing early forfeits the reward as far as the network
/// is concerned; what the game then gives is the game's rule).
/// </summary>
internal sealed class LocalRewarded(LocalAdNetwork network, string unitId) : IRewardedAd
{
    public const string SHEET = "RewardedVideo";
    public const string CLOSE_BUTTON = "AdClose";
    public const float VIDEO_SECONDS = 5;
    private const float VideoWidth = 1000, VideoHeight = 640;

    private bool shown, rewarded;

    public bool isLoaded { get; private set; }

    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action<string>? FailedToShow;
    public event Action? RewardEarned;
    public event Action? Closed;

    public void Load() => network.Load("rewarded video", unitId, () => isLoaded = true, reason => FailedToLoad?.Invoke(reason));

    public void Show()
    {
        if (!isLoaded || shown || !network.TakeScreen(this, "rewarded video"))
        {
            FailedToShow?.Invoke(isLoaded && !shown ? "another full-screen ad is on screen" : "not loaded");
            return;
        }
        shown = true;
        isLoaded = false;
        network.overlay.Open(SHEET, Build, Close);
        Log.Info("Local ads: rewarded video shown.");
        Opened?.Invoke();
    }

    private void Build(SceneObject root)
    {
        var look = network.overlay.look;
        Cover("Backdrop", root, Color.Hex(0x0E3B43));
        var frame = Panel("Frame", root, Center, new Vector2(0, 220), new Vector2(1030, 690), look.ink, 36).gameObject;
        var video = Panel("Video", frame, Top, new Vector2(0, -335), new Vector2(1000, 640), Color.white);
        video.sprite = AdArt.Track;
        var kart = Panel("Kart", video.gameObject, BottomLeft, Vector2.Zero, new Vector2(VideoHeight * AdArt.KartHeight * 1.6f, VideoHeight * AdArt.KartHeight), Color.white);
        kart.sprite = AdArt.Kart;
        // The video's timeline along the frame's foot.
        Panel("Timeline", frame, Bottom, new Vector2(0, 12), new Vector2(960, 12), look.paper.WithAlpha(0.25f), 6);
        var progress = Panel("Played", frame, Bottom, new Vector2(0, 12), new Vector2(960, 12), look.highlight, 6);
        progress.fillAmount = 0;
        ShadowedLabel("Title", root, Center, new Vector2(0, -240), new Vector2(1000, 160), "TURBO KART", 110, look.paper, look.shadow);
        var countdown = Label("Countdown", root, Center, new Vector2(0, -420), new Vector2(1000, 100), "", 60, look.highlight);
        Label("Caption", root, Bottom, new Vector2(0, 120), new Vector2(1000, 60), "Local test video", 40, look.paper.WithAlpha(0.7f));
        Button(CLOSE_BUTTON, root, TopRight, new Vector2(-150, -90), new Vector2(220, 110), look.muted, "CLOSE", 52, look.paper, Close);
        var player = root.AddComponent<VideoCountdown>();
        player.label = countdown;
        player.progress = progress;
        player.kart = UiRect.Of(kart.gameObject);
        player.finished = Earn;
    }

    private void Earn()
    {
        if (!shown || rewarded) return;
        rewarded = true;
        RewardEarned?.Invoke();
    }

    private void Close()
    {
        if (!shown) return;
        shown = false;
        network.overlay.Close(SHEET);
        network.ReleaseScreen(this);
        Log.Info("Local ads: rewarded video closed.");
        Closed?.Invoke();
    }

    /// <summary>Plays the "video" in real time: game time is stopped while it shows.</summary>
    private sealed class VideoCountdown : Behaviour
    {
        public UiText label = null!;
        public UiImage progress = null!;
        public UiRect kart = null!;
        public Action finished = null!;
        private double endsAt;
        private int shownSeconds = -1;

        protected override void Start() => endsAt = GameTime.realtimeAsDouble + VIDEO_SECONDS;

        protected override void Update()
        {
            double left = endsAt - GameTime.realtimeAsDouble;
            float played = (float)(1 - Math.Max(0, left) / VIDEO_SECONDS);
            progress.fillAmount = played;
            // The kart drives the track from right to left over the video, its wheels (a fifth up its picture) just over the track's middle.
            float x = (VideoWidth - 100 - (VideoWidth - 200) * played) / VideoHeight;
            kart.anchoredPosition = new Vector2(x * VideoHeight, (AdArt.TrackCentre(x) + 0.02f) * VideoHeight + kart.sizeDelta.Y * 0.3f);
            int seconds = (int)Math.Ceiling(Math.Max(0, left));
            if (seconds == shownSeconds) return;
            shownSeconds = seconds;
            label.text = seconds > 0 ? $"REWARD IN {seconds}" : "REWARD EARNED";
            if (seconds == 0) finished();
        }
    }
}
