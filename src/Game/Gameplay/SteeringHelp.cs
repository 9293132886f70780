using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// The player's steering help: during a run the pointer eases by itself towards the line of the ring group
/// on the rope (its last ring), and back to the street's middle in the air, as a held arrow key moves it; the
/// hero follows the pointer as ever. The player still steers: the keys add to it and a moved mouse or finger
/// sets the pointer outright. It knows nothing of hazards. Off by default, and then it does nothing at all.
/// </summary>
public sealed class SteeringHelp : Behaviour
{
    /// <summary>Screen widths per second: half a held key's speed, so a key against it still wins.</summary>
    public const float WidthsPerSecond = InputState.SteerWidthsPerSecond * 0.5f;

    protected override void Update()
    {
        if (!PlayerSettings.Current.steeringHelp || !GlobalData.isInGamePlay || Controller.self is not { } c) return;
        var player = c.playerController;
        if (player.isFallen) return;
        var last = c.platformController.lastTarget;
        float goal = player.isSwinging && last.Exists() ? last.transform.position.X : 0f;
        var pointer = Input.mousePosition;
        float x = ScreenXFor(c, goal, pointer.Y);
        float step = WidthsPerSecond * Screen.width * GameTime.unscaledDeltaTime;
        Input.SetPointerPosition(new Vector2(MathX.MoveTowards(pointer.X, x, step), pointer.Y));
    }

    /// <summary>The screen x whose projection at the steering depth has world x <paramref name="x"/>.</summary>
    private static float ScreenXFor(Controller c, float x, float y)
    {
        var camera = c.cameraController.mainCamera;
        float depth = c.playerController.mousePosZ;
        float left = camera.ScreenToWorldPoint(new Vector3(0f, y, depth)).X;
        float right = camera.ScreenToWorldPoint(new Vector3(Screen.width, y, depth)).X;
        float k = MathF.Abs(right - left) < 1e-4f ? 0.5f : (x - left) / (right - left);
        return MathX.Clamp01(k) * Screen.width;
    }
}
