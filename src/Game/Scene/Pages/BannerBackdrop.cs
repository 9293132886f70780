using System.Numerics;
using TetherGlide.Engine;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>"BannerCanvas": the strip behind the banner, in the game's colours, shown with the banner.</summary>
public static class BannerBackdrop
{
    /// <summary>Just below the ad network's banner (9), above the pages.</summary>
    public const int ORDER = 8;

    public static SceneObject Build(SceneObject survivor, float height)
    {
        var root = new SceneObject(Ads.AdService.BANNER_CANVAS, survivor);
        root.AddComponent<Canvas>().sortOrder = ORDER;
        var strip = Panel("Strip", root, Bottom, new Vector2(0, height / 2), new Vector2(Canvas.ReferenceWidth, height), Navy);
        strip.raycastTarget = false;
        root.SetActive(false);
        return root;
    }
}
