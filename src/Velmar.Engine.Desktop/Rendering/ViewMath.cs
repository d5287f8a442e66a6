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

/// <summary>The six planes of a view volume, for culling world-space boxes.</summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    /// <summary>The frustum of a combined row-vector view × projection matrix (GL clip depth).</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Column j of a row-vector matrix dotted with (x, y, z, 1) gives clip coordinate j.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes =
        [
            Make(c3 + c0), Make(c3 - c0),
            Make(c3 + c1), Make(c3 - c1),
            Make(c3 + c2), Make(c3 - c2),
        ];
    }

    /// <summary>True when some part of the box may be visible (false only when it is wholly outside one plane).</summary>
    public bool Intersects(Bounds box)
    {
        foreach (var p in _planes)
        {
            var n = p.Normal;
            var reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
            if (Vector3.Dot(n, box.Center) + p.D < -reach)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var length = n.Length();
        return length > 0f ? new Plane(n / length, v.W / length) : new Plane(Vector3.Zero, 1f);
    }
}
