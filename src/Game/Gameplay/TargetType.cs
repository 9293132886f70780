/*
 * Selects which branch TargetItemView.Enter runs: coin, ring or level finish.
 */
namespace TetherGlide.Game.Gameplay;

public enum TargetType
{
    COIN = 0,
    TARGET = 1,
    FINISH = 2,
}
