/*
 * Keeps a center and a full size and derives both corners on each read, which the point and box
 * tests then compare axis by axis.
 */
using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 center { get; } = center;
    public Vector3 size { get; } = size;
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Points on a face count as inside; a negative size puts min above max on that axis, so no
    /// point passes.
    /// </summary>
    public bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public bool Intersects(Bounds other)
    {
        var lo = min;
        var hi = max;
        var otherLo = other.min;
        var otherHi = other.max;
        return lo.X <= otherHi.X && otherLo.X <= hi.X && lo.Y <= otherHi.Y && otherLo.Y <= hi.Y && lo.Z <= otherHi.Z && otherLo.Z <= hi.Z;
    }
}
