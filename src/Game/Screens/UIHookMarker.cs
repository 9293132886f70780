using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>
/// While the hero swings on a hook that hangs above the screen (under the HUD or off its top), a marker
/// sits where the rope leaves the open play area, just under the HUD's band: the rope plainly goes up there.
/// </summary>
public sealed class UIHookMarker : Behaviour
{
    /// <summary>Where the HUD's band ends, as a fraction of the screen's height from the bottom.</summary>
    public const float PlayAreaTop = 0.69f;

    public UiRect marker = null!;

    protected override void Update()
    {
        bool show = Place();
        if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
    }

    private bool Place()
    {
        var c = Controller.self;
        var camera = Camera.main;
        if (c == null || camera == null || !c.playerController.isSwinging) return false;
        var hook = c.platformController.nearbyHook;
        if (!hook.Exists()) return false;
        var hand = camera.WorldToScreenPoint(c.playerController.playerView.ropeTrailTransform.position);
        var top = camera.WorldToScreenPoint(hook.position);
        float limit = Screen.height * PlayAreaTop;
        // In the open play area the hook itself shows; behind the camera the line has no screen crossing.
        if (hand.Z <= 0f || top.Z <= 0f || top.Y <= limit || hand.Y >= limit) return false;
        float t = (limit - hand.Y) / (top.Y - hand.Y);
        var crossing = new Vector2(hand.X + (top.X - hand.X) * t, limit);
        // The page may not start at the bottom of the canvas (the banner's strip is kept free below it).
        var page = marker.transform.parent!.gameObject.GetComponent<UiRect>()!;
        if (!page.ScreenPointToLocal(crossing, out var local)) return false;
        marker.anchoredPosition = local - page.rect.center;
        return true;
    }
}
