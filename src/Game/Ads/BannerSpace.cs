using TetherGlide.Engine;

namespace TetherGlide.Game.Ads;

/// <summary>Keeps the bottom of the pages' area free while the banner is on screen, so the banner covers no button.</summary>
public sealed class BannerSpace : Behaviour
{
    private UiRect area = null!;

    protected override void Awake() => area = UiRect.Of(gameObject);

    protected override void Update()
    {
        float reserved = AdService.ReservedHeight();
        var offset = area.offsetMin;
        if (offset.Y != reserved) area.offsetMin = new System.Numerics.Vector2(offset.X, reserved);
    }
}
