using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// A polyline drawn as a flat strip that turns to face the camera, its width blending from
/// <see cref="startWidth"/> at the first point to <see cref="endWidth"/> at the last.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = new Vector3[2];
    private int count = 2;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color color = Color.white;
    /// <summary>True: positions are world points. False: they are in this object's own space.</summary>
    public bool useWorldSpace = true;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"line has {count} points, not {index + 1}");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"line has {count} points, not {index + 1}");
        return points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The points as set, without copying.</summary>
    public ReadOnlySpan<Vector3> positions => points.AsSpan(0, count);

    /// <summary>Point <paramref name="index"/> in world space, whichever space the line is kept in.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    protected internal override void OnActivated() => gameObject.engine.Set<LineRenderer>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<LineRenderer>().Remove(this);
}
