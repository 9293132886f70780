using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A half-line: where it starts and which way it goes (a unit vector).</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 origin { get; } = origin;
    public Vector3 direction { get; } = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A perspective camera at its object's position, looking along its forward (+z) axis with +y up.
/// Screen points are pixels with the origin at the bottom-left; their z is the distance along the view
/// axis. Viewport points are the same in 0..1. The picture is as wide as <see cref="Screen"/> is.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;
    public int pixelWidth => gameObject.engine.screen.width;
    public int pixelHeight => gameObject.engine.screen.height;

    /// <summary>The live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var set = Runtime.Current?.Set<Camera>();
            if (set == null || set.Count == 0) return null;
            for (int i = 0; i < set.Count; i++)
                if (set[i].gameObject.tag == MainCameraTag) return set[i];
            return set[0];
        }
    }

    /// <summary>World to the camera's own space (x right, y up, z along the view), ignoring scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse;
        }
    }

    private float TanHalfFov => MathF.Tan(MathX.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    private Vector3 ToCamera(Vector3 world) => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
    private Vector3 FromCamera(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = ToCamera(world);
        float t = TanHalfFov;
        // On the camera's own plane a point has no picture position; keep the numbers finite.
        float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0 ? -1e-6f : 1e-6f) : p.Z;
        return new Vector3(0.5f + p.X / (z * t * aspect) * 0.5f, 0.5f + p.Y / (z * t) * 0.5f, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        float z = viewport.Z;
        var local = new Vector3((viewport.X - 0.5f) * 2f * z * t * aspect, (viewport.Y - 0.5f) * 2f * z * t, z);
        return FromCamera(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel at the depth given by the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(pixelWidth > 0 ? screen.X / pixelWidth : 0.5f, pixelHeight > 0 ? screen.Y / pixelHeight : 0.5f, screen.Z);

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        return new Ray(near, near - transform.position);
    }

    /// <summary>The ray from the near plane through a screen pixel (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected internal override void OnActivated() => gameObject.engine.Set<Camera>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<Camera>().Remove(this);
}
