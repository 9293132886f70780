using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Tests;

/// <summary>A player who can tap but not aim: with steering help the pointer finds the rings' line by itself.</summary>
public class SteeringHelpTests
{
    [Theory]
    [InlineData(true, 0, 3, Key.Space)]
    [InlineData(true, 1, 5, Key.Space)]
    [InlineData(false, 1, 5, Key.Space)]
    [InlineData(true, 2, 5, Key.Space)]
    [InlineData(false, 2, 5, Key.Space)]
    // A one-switch player's own key, added on the controls list.
    [InlineData(true, 1, 5, Key.G)]
    public void TapsAlone_FinishALevel_OnlyWithSteeringHelp(bool help, int level, int seed, Key tapKey)
    {
        using var host = new GameplayHost(seed: seed, level: level);
        if (help) PlayerSettings.Current.Choose(Setting.SteeringHelp, 1);
        if (tapKey != Key.Space) PlayerSettings.Current.Bind(Binding.Tap, tapKey);
        Input.SetPointerPosition(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        Input.SetKey(Key.Enter, true);
        Input.SetKey(Key.Enter, false);
        Assert.True(host.StepUntil(() => GlobalData.isInGamePlay, 300), "Enter pressed the menu's play button");
        var player = GameplayHost.Player;
        for (int frame = 0; frame < 60 * 90 && !GlobalData.isGameOver; frame++)
        {
            var hero = GameplayHost.Hero.position;
            var hook = GameplayHost.Controllers.platformController.nearbyHook;
            bool tap = player.isFalling && player.isSwinged && !player.isTapped && hook.Exists()
                && hook.position.Y - hero.Y > 2f && Vector3.Distance(hook.position, hero) < 44f;
            // The first tap leaves the start platform; then a tap grabs each hook. The pointer is never moved.
            if (!player.isSwinged && !player.isFalling && frame == 30) tap = true;
            Input.SetKey(tapKey, tap);
            host.Step();
        }
        Input.SetKey(tapKey, false);
        Assert.True(GlobalData.isGameOver, "the run ended");
        Assert.Equal(help, GameplayHost.Controllers.levelController.isSuccess);
    }
}
