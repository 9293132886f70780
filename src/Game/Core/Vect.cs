/*
 * Shares three constant vectors under short names; forward is +Z, (0, 0, 1).
 */
using System.Numerics;

namespace TetherGlide.Game.Core;

public static class Vect
{
    public static readonly Vector3 zero = Vector3.Zero;
    public static readonly Vector3 one = Vector3.One;
    public static readonly Vector3 forward = Vector3.UnitZ;
}
