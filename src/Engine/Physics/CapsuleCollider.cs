/*
 * Turns the local capsule into a world-space segment with a radius, which the base class caches.
 * Each setter marks that cache stale, so RefreshShape calls WorldShape again on its next run.
 */
using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A capsule along a local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; Invalidate(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Invalidate(); } }
    public float height { get => heightValue; set { heightValue = value; Invalidate(); } }
    public int direction { get => directionValue; set { directionValue = value; Invalidate(); } }

    private protected override Shape WorldShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale)
    {
        // An out-of-range direction falls back to y, the usual upright capsule.
        int axis = directionValue is 0 or 1 or 2 ? directionValue : 1;
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float axisScale = MathF.Abs(axis == 0 ? scale.X : axis == 2 ? scale.Z : scale.Y);
        // The larger of the two scales across the axis is used, so the cross-section stays round
        // under uneven scale.
        float radiusScale = axis == 0 ? MaxAbs(scale.Y, scale.Z) : axis == 2 ? MaxAbs(scale.X, scale.Y) : MaxAbs(scale.X, scale.Z);
        float worldRadius = MathF.Abs(radiusValue) * radiusScale;
        // Distance from center to each cap's center: height 2 and radius 0.5 at scale 1 give 0.5.
        // A height below the diameter clamps to 0, leaving a sphere.
        float halfSegment = MathF.Max(0, MathF.Abs(heightValue) * axisScale * 0.5f - worldRadius);
        var c = Vector3.Transform(centerValue, toWorld);
        var along = Vector3.Transform(localAxis, rotation) * halfSegment;
        return Shape.Round(c - along, c + along, worldRadius);
    }
}
