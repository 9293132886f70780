using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// Plays like a person, through <see cref="Input"/> only: presses the on-screen buttons by pointer
/// (<see cref="MenuDriver"/>), taps to arm a catch at a good moment and moves the pointer so the hero flies
/// through the rings and around the hazards (<see cref="FlightPlanner"/>). It reads the scene to decide and
/// never calls a game rule. Its <see cref="Skill"/> decides how late it notices things, how its hand moves
/// and how well it times a tap (<see cref="HumanTouch"/>). Call <see cref="Tick"/> before each frame.
/// </summary>
public sealed class Autopilot
{
    private readonly Finger finger = new();
    private readonly MenuDriver menus;
    private readonly HumanTouch human;
    private readonly FlightPlanner flight;
    private readonly bool tapsOnly;

    /// <summary>When false the pilot plays a run and leaves the game-over page to its caller.</summary>
    public bool pressReplay = true;

    public Autopilot(Runtime engine) : this(engine, Skill.Expert, 1) { }

    /// <summary>A pilot of <paramref name="skill"/>; <paramref name="seed"/> draws its reactions, tremor and timing.</summary>
    public Autopilot(Runtime engine, Skill skill, int seed)
    {
        tapsOnly = skill.tapsOnly;
        menus = new MenuDriver(finger);
        human = new HumanTouch(skill, seed);
        flight = new FlightPlanner(engine, skill, human);
    }

    public void Tick()
    {
        if (finger.Lift()) return;
        var c = Controller.self;
        if (c == null) return;
        var player = c.playerController;
        float now = GameTime.realtimeSinceStartup;

        if (GlobalData.isGameOver)
        {
            menus.OnGameOver(now, pressReplay);
            return;
        }
        if (!GlobalData.isInGamePlay && !player.isFalling && !player.isSwinging)
        {
            menus.OnMenu(now);
            return;
        }
        menus.OnPlay();
        if (player.isFallen) return;
        human.Watch(player.isSwinging, now);
        if (!tapsOnly) flight.Steer(c, now);
        if (player.isFalling && !player.isTapped && GlobalData.isInGamePlay && flight.ShouldTap(c, now))
        {
            if (tapsOnly) finger.PressSwitch();
            else finger.Press(FlightPlanner.PointerFor(c, flight.steerX));
        }
    }
}
