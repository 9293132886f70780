using TetherGlide.Engine;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The hook marker shows where the rope leaves the play area while the hero swings, and only then.</summary>
public class HookMarkerTests
{
    [Fact]
    public void TheMarkerSitsOnTheRopeUnderTheHud_WhileSwingingOnly()
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging && UIGamePlay.Instance != null, 120));
        var marker = UIGamePlay.Instance!.gameObject.GetComponent<UIHookMarker>()!.marker;
        // The first swing starts level with the roof; as the hero swings down, its hook rises above the play area.
        Assert.True(host.StepUntil(() => marker.gameObject.activeSelf || !GameplayHost.Player.isSwinging, 200));
        Assert.True(marker.gameObject.activeSelf, "the hook rose above the play area during the first swing");
        // On the line from the hand to the hook, at the top of the play area.
        var camera = Camera.main!;
        var hand = camera.WorldToScreenPoint(GameplayHost.Player.playerView.ropeTrailTransform.position);
        var hook = camera.WorldToScreenPoint(GameplayHost.Controllers.platformController.nearbyHook!.position);
        var at = marker.screenCenter;
        Assert.Equal(Screen.height * UIHookMarker.PlayAreaTop, at.Y, 1);
        float t = (at.Y - hand.Y) / (hook.Y - hand.Y);
        Assert.Equal(hand.X + (hook.X - hand.X) * t, at.X, 1);

        GameplayHost.Player.EndSwing(false);
        host.Step();
        Assert.False(marker.gameObject.activeSelf);
    }
}
