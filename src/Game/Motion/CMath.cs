using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

public static class CMath
{
    /// <summary>The angle in degrees between two vectors, negative when their cross product points down (y below 0).</summary>
    public static float GetAngle(Vector3 angle1, Vector3 angel2)
    {
        float angle = MathX.Angle(angle1, angel2);
        return Vector3.Cross(angle1, angel2).Y < 0 ? -angle : angle;
    }

    /// <summary>100 / <paramref name="number"/>; infinite for 0.</summary>
    public static float GetPercentage(float number) => 100f / number;

    /// <summary><paramref name="percentageValue"/> percent of <paramref name="value"/>, truncated toward zero.</summary>
    public static int GetPercentage(int value, int percentageValue) => unchecked(value * percentageValue) / 100;
}
