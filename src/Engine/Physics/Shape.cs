/*
 * Builds world-space collider shapes and answers basic geometry questions about them. Round and
 * Box each fill the fields their kind needs, plus a centre and an axis-aligned bounding box.
 * BoundsOverlap compares those boxes, while ToLocal, ToWorld and Axis work in a box's own frame.
 */
using System.Numerics;

namespace TetherGlide.Engine;

internal enum ShapeKind : byte { Round, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are both "round": a segment swept by a radius
/// (a sphere's segment has no length). Boxes are oriented: a centre, three unit axes and half extents.
/// </summary>
internal struct Shape
{
    /// <summary>
    /// Decides which fields hold data: Round leaves the axes and halfExtents at zero, and Box
    /// leaves the segment and radius at zero.
    /// </summary>
    public ShapeKind kind;
    public Vector3 segmentStart, segmentEnd;
    public float radius;
    public Vector3 center, axisX, axisY, axisZ, halfExtents;
    public Vector3 boundsMin, boundsMax;

    public static Shape Round(Vector3 start, Vector3 end, float radius)
    {
        var r = new Vector3(radius);
        return new Shape
        {
            kind = ShapeKind.Round,
            segmentStart = start,
            segmentEnd = end,
            radius = radius,
            center = (start + end) * 0.5f,
            boundsMin = Vector3.Min(start, end) - r,
            boundsMax = Vector3.Max(start, end) + r,
        };
    }

    /// <summary>
    /// The rotation must be a unit quaternion, or the axes lose their unit length and ToLocal no
    /// longer undoes ToWorld.
    /// </summary>
    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        // World half size of the turned box: half extents of 1 turned 45 degrees about Z reach
        // 0.707 + 0.707 = 1.414 along X.
        var reach = Vector3.Abs(x) * halfExtents.X + Vector3.Abs(y) * halfExtents.Y + Vector3.Abs(z) * halfExtents.Z;
        return new Shape
        {
            kind = ShapeKind.Box,
            center = center,
            axisX = x,
            axisY = y,
            axisZ = z,
            halfExtents = halfExtents,
            boundsMin = center - reach,
            boundsMax = center + reach,
        };
    }

    /// <summary>
    /// Touching bounds count as overlapping, since the comparisons include equality.
    /// </summary>
    public readonly bool BoundsOverlap(in Shape other, float margin)
        => boundsMin.X <= other.boundsMax.X + margin && other.boundsMin.X <= boundsMax.X + margin
        && boundsMin.Y <= other.boundsMax.Y + margin && other.boundsMin.Y <= boundsMax.Y + margin
        && boundsMin.Z <= other.boundsMax.Z + margin && other.boundsMin.Z <= boundsMax.Z + margin;

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => center + axisX * local.X + axisY * local.Y + axisZ * local.Z;

    public readonly Vector3 Axis(int index) => index == 0 ? axisX : index == 1 ? axisY : axisZ;
}
