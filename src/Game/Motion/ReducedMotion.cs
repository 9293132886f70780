using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>
/// The one place an effect asks whether it may move: bursts, kicks and shakes stay still while the player's
/// reduced-motion setting is on. Only look asks here; play never does.
/// </summary>
public static class ReducedMotion
{
    /// <summary>Stored int: 1 = on, anything else (0, the default) = off.</summary>
    public const string KEY = "tg.reducedMotion";

    public static bool On => Settings.GetInt(KEY) == 1;
}
