using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Desktop.Rendering;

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
