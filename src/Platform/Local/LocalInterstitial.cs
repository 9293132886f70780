/*
 * Runs one full-screen ad from load to close. Load asks the network, whose delayed answer sets
 * isLoaded; Show then claims the single screen slot shared through LocalAdNetwork and opens a
 * sheet drawn by Build. Close gives the slot back, so each successful Show has to end in Close
 * before another full-screen ad can appear.
 */
using System.Numerics;
using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>A full-screen page on the platform overlay whose close button works at once: nobody likes a close button behind a timer.</summary>
internal sealed class LocalInterstitial(LocalAdNetwork network, string unitId) : IInterstitialAd
{
    public const string SHEET = "Interstitial";
    public const string CLOSE_BUTTON = "AdClose";

    private bool shown;

    public bool isLoaded { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;

    public void Load() => network.Load("interstitial", unitId, () =>
    {
        isLoaded = true;
        Loaded?.Invoke();
    }, reason => FailedToLoad?.Invoke(reason));

    public void Show()
    {
        // TakeScreen comes last because it claims the slot as it answers: tested earlier, a
        // refused Show could leave the screen held. When the slot is taken, isLoaded stays true
        // and Show can be tried again.
        if (!isLoaded || shown || !network.TakeScreen(this, "interstitial")) return;
        shown = true;
        // An ad is used once; the game makes a new one after the close.
        isLoaded = false;
        network.overlay.Open(SHEET, Build, Close);
        Log.Info("Local ads: interstitial shown.");
        Opened?.Invoke();
    }

    private void Build(SceneObject root)
    {
        var look = network.overlay.look;
        Cover("Backdrop", root, Color.white).sprite = AdArt.Skyline;
        ShadowedLabel("Title", root, Center, new Vector2(0, -60), new Vector2(1000, 200), "SKYLINE DASH", 130, look.paper, look.shadow);
        Label("Pitch", root, Center, new Vector2(0, -210), new Vector2(1000, 100), "RACE THE ROOFTOPS", 64, look.highlight);
        Label("Caption", root, Bottom, new Vector2(0, 120), new Vector2(1000, 60), "Local test ad", 40, look.paper.WithAlpha(0.7f));
        var badge = Panel("Badge", root, TopLeft, new Vector2(110, -90), new Vector2(130, 70), look.highlight, 12);
        Label("Ad", badge.gameObject, Center, Vector2.Zero, new Vector2(130, 70), "AD", 44, look.ink);
        Button(CLOSE_BUTTON, root, TopRight, new Vector2(-150, -90), new Vector2(220, 110), look.muted, "CLOSE", 52, look.paper, Close);
    }

    private void Close()
    {
        // Both the button and the overlay hold this callback, so the flag lets Closed fire once
        // per showing. The slot is released before Closed, so a handler may show another ad
        // straight away.
        if (!shown) return;
        shown = false;
        network.overlay.Close(SHEET);
        network.ReleaseScreen(this);
        Log.Info("Local ads: interstitial closed.");
        Closed?.Invoke();
    }
}
