using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Desktop.Rendering;

/// <summary>
/// Camera matrices for the GL back end, as System.Numerics row-vector matrices (<c>v' = v × M</c>); raylib wants
/// them transposed. The world is left-handed (+Z forward) while GL's eye space is right-handed looking down −Z, so
/// the view mirrors Z: a world point straight ahead of the camera lands at negative eye Z. The mirror also reverses
/// triangle winding, which the mesh upload undoes.
/// </summary>
public static class ViewMath
{
    /// <summary>World to GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL perspective projection (clip depth −w to w) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var fov = Math.Clamp(fieldOfViewDegrees, 1e-3f, 179f) * MathX.Deg2Rad;
        var f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>GL orthographic projection showing ±<paramref name="halfHeight"/> metres vertically.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var h = MathF.Max(halfHeight, 1e-6f);
        return new Matrix4x4(
            1f / (h * aspect), 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>The projection of <paramref name="camera"/> for its <see cref="Camera.Aspect"/>.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        var near = MathF.Max(camera.NearClip, 1e-4f);
        var far = MathF.Max(camera.FarClip, near + 1e-3f);
        return camera.Orthographic
            ? Orthographic(camera.OrthographicSize, camera.Aspect, near, far)
            : Perspective(camera.FieldOfView, camera.Aspect, near, far);
    }

    /// <summary>The view of <paramref name="camera"/> at its world pose.</summary>
    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);
}
