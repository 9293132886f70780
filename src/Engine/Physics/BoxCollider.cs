using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A box oriented by its object's world rotation and sized by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; Invalidate(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; Invalidate(); } }

    private protected override Shape WorldShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale)
        => Shape.Box(Vector3.Transform(centerValue, toWorld), rotation, Vector3.Abs(sizeValue * scale) * 0.5f);
}
