using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// The player's steering help: during a run the pointer eases by itself towards the line of the ring group
/// on the rope (its last ring), and back to the street's middle in the air, as a held arrow key moves it; the
/// hero follows the pointer as ever. The player still steers: the keys add to it and a moved mouse or finger
/// sets the pointer outright. Of the hazards it knows only the boss's missile, which it sidesteps at a held
/// key's full speed (it is aimed at the hero's line, which the help keeps on the rings); mines and lasers it
/// leaves to the player. Off by default, and then it does nothing at all.
/// </summary>
public sealed class SteeringHelp : Behaviour
{
    /// <summary>Screen widths per second: half a held key's speed, so a key against it still wins.</summary>
    public const float WidthsPerSecond = InputState.SteerWidthsPerSecond * 0.5f;
    /// <summary>How far off a missile's line the hero is taken: its trigger, the hero and a margin.</summary>
    private const float MissileClearance = 2.2f;
    /// <summary>Seconds before a missile arrives that the sidestep begins.</summary>
    private const float MissileWarning = 1.2f;

    protected override void Update()
    {
        if (!PlayerSettings.Current.steeringHelp || !GlobalData.isInGamePlay || Controller.self is not { } c) return;
        var player = c.playerController;
        if (player.isFallen) return;
        var last = c.platformController.lastTarget;
        float goal = player.isSwinging && last.Exists() ? last.transform.position.X : 0f;
        bool dodging = AvoidMissile(c, player.playerView.transform.position, ref goal);
        var pointer = Input.mousePosition;
        float x = ScreenXFor(c, goal, pointer.Y);
        float step = (dodging ? 2f : 1f) * WidthsPerSecond * Screen.width * GameTime.unscaledDeltaTime;
        Input.SetPointerPosition(new Vector2(MathX.MoveTowards(pointer.X, x, step), pointer.Y));
    }

    /// <summary>
    /// A missile keeps height and depth with the hero and only its x is set at launch: if its line will cross
    /// the goal soon, the goal moves off that line, on the side nearer the hero.
    /// </summary>
    private static bool AvoidMissile(Controller c, Vector3 hero, ref float goal)
    {
        var boss = c.bossController;
        var missile = boss.missileObj;
        if (!missile.Exists() || !missile.activeInHierarchy) return false;
        var m = missile.transform.position;
        var forward = missile.transform.forward;
        // Its speed is per frame at 60 frames a second.
        float speed = boss.missileSpeed * 60f;
        float closing = -forward.Z * speed;
        if (closing < 1f) return false;
        float t = (m.Z - hero.Z) / closing;
        if (t < -0.05f || t > MissileWarning) return false;
        float crossX = m.X + forward.X * speed * MathF.Max(t, 0f);
        if (MathF.Abs(goal - crossX) >= MissileClearance) return false;
        goal = hero.X < crossX ? crossX - MissileClearance : crossX + MissileClearance;
        return true;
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
