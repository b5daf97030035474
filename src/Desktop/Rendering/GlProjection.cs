using System.Numerics;
using CoinTower.Engine.Rendering;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Projections from the engine's camera space (x right, y up, z forward: left-handed) straight to OpenGL clip
/// space (depth -1 at near, +1 at far). Keeping x and y as they are is what shows +X on the right; the
/// flip of handedness is only in the depth row. Because screen-space winding is then the engine's own
/// (clockwise = front), the renderer culls OpenGL's "front" (counter-clockwise) faces. Row-vector matrices
/// like the rest of the engine; transpose them when handing them to OpenGL.
/// </summary>
internal static class GlProjection
{
    public static Matrix4x4 For(Camera camera, float aspect)
    {
        float near = camera.NearClipPlane;
        float far = MathF.Max(camera.FarClipPlane, near + 1e-3f);
        if (camera.Orthographic)
        {
            float halfHeight = camera.OrthographicSize;
            return Orthographic(halfHeight * aspect, halfHeight, near, far);
        }
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Engine.MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>A box of half-width, half-height and a depth range along +z, to clip space.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0f, 0f, 0f,
        0f, 1f / halfHeight, 0f, 0f,
        0f, 0f, 2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);
}
