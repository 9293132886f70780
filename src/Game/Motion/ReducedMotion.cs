using TetherGlide.Game.Core;

namespace TetherGlide.Game.Motion;

/// <summary>
/// The one place an effect asks whether it may move: bursts, kicks, shakes, tilts and flashes stay still while
/// the player's reduced-motion setting is on (<see cref="PlayerSettings"/>). Only look asks here; play never does.
/// </summary>
public static class ReducedMotion
{
    public static bool On => PlayerSettings.Current.reducedMotion;
}
