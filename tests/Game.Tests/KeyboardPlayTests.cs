using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The game with keys alone, as a keyboard or a gamepad reaches it (the host turns the pad's A into Enter,
/// its B into the back key and its stick into steering): Enter presses each screen's main button, Space or
/// Enter taps, the arrows steer by moving the pointer, which stays where the keys left it.
/// </summary>
public class KeyboardPlayTests
{
    private static void Press(GameplayHost host, Key key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
    }

    [Fact]
    public void KeysAloneFinishTheFirstLevel_AndEnterPlaysTheNextOne()
    {
        using var host = new GameplayHost(seed: 3);
        Press(host, Key.Enter);
        Assert.True(host.StepUntil(() => GlobalData.isInGamePlay, 300), "Enter pressed the menu's play button");
        var player = GameplayHost.Player;
        for (int frame = 0; frame < 60 * 90 && !GlobalData.isGameOver; frame++)
        {
            var hero = GameplayHost.Hero.position;
            var last = GameplayHost.Controllers.platformController.lastTarget;
            float goal = player.isSwinging && last.Exists() ? last.transform.position.X : 0f;
            Input.SetKey(Key.Right, hero.X < goal - 0.3f);
            Input.SetKey(Key.Left, hero.X > goal + 0.3f);
            var hook = GameplayHost.Controllers.platformController.nearbyHook;
            bool tap = player.isFalling && player.isSwinged && !player.isTapped && hook.Exists()
                && hook.position.Y - hero.Y > 2f && Vector3.Distance(hook.position, hero) < 44f;
            Input.SetKey(Key.Space, tap);
            host.Step();
        }
        Input.SetKey(Key.Left, false);
        Input.SetKey(Key.Right, false);
        Input.SetKey(Key.Space, false);
        Assert.True(GlobalData.isGameOver, "the run ended");
        Assert.True(GameplayHost.Controllers.levelController.isSuccess, "the level was finished");

        // The result screen's main button is the next level.
        int loads = Scenes.loadCount;
        Assert.True(host.StepUntil(() => SceneObject.FindNamed("PlayNext")?.GetComponent<UiClickable>() is { isActiveAndEnabled: true } b && b.IsInteractable(), 600),
            "the result screen shows NEXT LEVEL");
        Press(host, Key.Enter);
        Assert.True(host.StepUntil(() => Scenes.loadCount > loads, 300), "Enter pressed NEXT LEVEL");
    }

    [Fact]
    public void HeldArrowsMoveThePointerAtTheSteeringSpeed_AndItStaysWhereTheyLeftIt()
    {
        using var host = new GameplayHost();
        Input.SetPointerPosition(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        host.Step();
        float start = Input.mousePosition.X;
        Input.SetKey(Key.Right, true);
        host.Step(6);
        Input.SetKey(Key.Right, false);
        float moved = Input.mousePosition.X - start;
        Assert.Equal(Input.SteerWidthsPerSecond * Screen.width * 6 * GameplayHost.Frame, moved, 1);
        host.Step(30);
        Assert.Equal(start + moved, Input.mousePosition.X, 3);

        Input.SetStick(-1f);
        host.Step(600);
        Input.SetStick(0f);
        Assert.Equal(0f, Input.mousePosition.X);
    }
}
