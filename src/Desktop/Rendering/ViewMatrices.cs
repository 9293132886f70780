using System.Numerics;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The engine camera as OpenGL matrices. The engine's world is left-handed (z forward); OpenGL's eye space
/// looks down -z, so the view flips z. That mirror turns front faces from clockwise to counter-clockwise
/// on screen, which is why the world pass culls OpenGL's "front" faces.
/// Matrices here use System.Numerics' row-vector order; <see cref="ToRaylib"/> transposes for Raylib.
/// </summary>
internal static class ViewMatrices
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Matrix4x4 View(Engine.Camera camera) => camera.worldToCameraMatrix * FlipZ;

    /// <summary>OpenGL perspective (clip z in -w..w) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Raylib reads matrices column by column: hand it the transpose.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
