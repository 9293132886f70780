/*
 * Holds a sphere as a local centre and radius; both setters call Invalidate, and WorldShape places
 * it in the world.
 */
using System.Numerics;

namespace TetherGlide.Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; Invalidate(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Invalidate(); } }

    // A sphere stays a sphere: the radius takes the largest scale axis.
    private protected override Shape WorldShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale)
    {
        var c = Vector3.Transform(centerValue, toWorld);
        // The same point at both ends leaves no length; radius 0.5 at scale (1, 3, 2) gives 1.5.
        return Shape.Round(c, c, MathF.Abs(radiusValue) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
    }
}
