using System.Numerics;
using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The banner: a strip along the bottom on a canvas of its own that survives scene loads, above the pages
/// and below the game's dialogs. It takes no presses: there is no advertiser behind a local ad, and a press
/// meant for play must never land on it.
/// </summary>
internal sealed class LocalBanner(LocalAdNetwork network, string unitId) : IBannerAd
{
    /// <summary>Above the pages and the loading panel (5), below the game's dialogs (10).</summary>
    public const int SORT_ORDER = 9;
    public const string NAME = "LocalBanner";

    private SceneObject? view;
    private bool loaded, wanted, destroyed;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void Load() => network.Load("banner", unitId, () =>
    {
        if (destroyed) return;
        loaded = true;
        Refresh();
        Loaded?.Invoke();
    }, reason =>
    {
        if (!destroyed) FailedToLoad?.Invoke(reason);
    });

    public void Show()
    {
        wanted = true;
        Refresh();
    }

    public void Hide()
    {
        wanted = false;
        Refresh();
    }

    public void Destroy()
    {
        destroyed = true;
        wanted = false;
        if (view.Exists()) SceneObject.Destroy(view);
        view = null;
    }

    private void Refresh()
    {
        bool visible = wanted && loaded && !destroyed;
        if (visible && !view.Exists()) view = Build();
        view?.SetActive(visible);
    }

    private SceneObject Build()
    {
        var look = network.overlay.look;
        var root = new SceneObject(NAME);
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortOrder = SORT_ORDER;
        var strip = Panel("Strip", root, Bottom, new Vector2(0, LocalAdNetwork.BANNER_HEIGHT / 2),
            new Vector2(Canvas.ReferenceWidth, LocalAdNetwork.BANNER_HEIGHT), Color.Hex(0xF4F1E8));
        strip.raycastTarget = false;
        var badge = Panel("Badge", strip.gameObject, BottomLeft, new Vector2(70, 110), new Vector2(90, 56), look.highlight, 10);
        badge.raycastTarget = false;
        Label("Ad", badge.gameObject, Center, Vector2.Zero, new Vector2(90, 56), "AD", 36, look.ink);
        var picture = Panel("Picture", strip.gameObject, BottomLeft, new Vector2(Canvas.ReferenceWidth - 80, LocalAdNetwork.BANNER_HEIGHT / 2),
            new Vector2(120, 120), Color.white);
        picture.sprite = AdArt.Thumbnail;
        picture.raycastTarget = false;
        Label("Title", strip.gameObject, Center, new Vector2(-13, 22), new Vector2(820, 70), "SKYLINE DASH - RACE THE ROOFTOPS", 40, look.ink);
        Label("Caption", strip.gameObject, Center, new Vector2(-13, -36), new Vector2(820, 50), "Local test ad", 32, look.muted);
        return root;
    }
}
