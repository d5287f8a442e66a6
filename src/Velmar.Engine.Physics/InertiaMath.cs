using System.Numerics;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

/// <summary>Inertia tensor helpers: placing a shape's tensor in a body frame and finding principal axes.</summary>
internal static class InertiaMath
{
    /// <summary>
    /// The tensor of a shape about the body's centre of mass: <paramref name="local"/> is about the shape's own origin
    /// (with its centre of mass at <paramref name="com"/>), the shape sits at <paramref name="offset"/> from the centre
    /// of mass, turned by <paramref name="rotation"/>.
    /// </summary>
    public static JSymmetricMatrix Place(JSymmetricMatrix local, Vector3 com, float mass, Quaternion rotation, Vector3 offset)
    {
        var aboutCom = JSymmetricMatrix.Subtract(in local, Steiner(com, mass));
        var r = rotation.ToJMatrix();
        var turned = JSymmetricMatrix.Transform(in aboutCom, in r);
        var d = offset + Vector3.Transform(com, rotation);
        return JSymmetricMatrix.Add(in turned, Steiner(d, mass));
    }

    private static JSymmetricMatrix Steiner(Vector3 d, float m)
    {
        var dd = d.LengthSquared();
        return new JSymmetricMatrix(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z,
            m * (dd - d.Y * d.Y), -m * d.Y * d.Z,
            m * (dd - d.Z * d.Z));
    }

    /// <summary>Principal moments and the rotation of the principal axes (Jacobi iteration on the symmetric tensor).</summary>
    public static void Diagonalize(JSymmetricMatrix m, out Vector3 moments, out Quaternion rotation)
    {
        Span<double> a = [m.M11, m.M12, m.M13, m.M12, m.M22, m.M23, m.M13, m.M23, m.M33];
        Span<double> v = [1, 0, 0, 0, 1, 0, 0, 0, 1];
        for (var sweep = 0; sweep < 32; sweep++)
        {
            var off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            if (off < 1e-20)
            {
                break;
            }

            for (var p = 0; p < 2; p++)
            {
                for (var q = p + 1; q < 3; q++)
                {
                    var apq = a[p * 3 + q];
                    if (Math.Abs(apq) < 1e-30)
                    {
                        continue;
                    }

                    var theta = (a[q * 3 + q] - a[p * 3 + p]) / (2 * apq);
                    var t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    if (theta == 0)
                    {
                        t = 1;
                    }

                    var c = 1 / Math.Sqrt(t * t + 1);
                    var s = t * c;
                    for (var k = 0; k < 3; k++)
                    {
                        var akp = a[k * 3 + p];
                        var akq = a[k * 3 + q];
                        a[k * 3 + p] = c * akp - s * akq;
                        a[k * 3 + q] = s * akp + c * akq;
                    }

                    for (var k = 0; k < 3; k++)
                    {
                        var apk = a[p * 3 + k];
                        var aqk = a[q * 3 + k];
                        a[p * 3 + k] = c * apk - s * aqk;
                        a[q * 3 + k] = s * apk + c * aqk;
                    }

                    for (var k = 0; k < 3; k++)
                    {
                        var vkp = v[k * 3 + p];
                        var vkq = v[k * 3 + q];
                        v[k * 3 + p] = c * vkp - s * vkq;
                        v[k * 3 + q] = s * vkp + c * vkq;
                    }
                }
            }
        }

        moments = new Vector3((float)a[0], (float)a[4], (float)a[8]);
        var x = new Vector3((float)v[0], (float)v[3], (float)v[6]);
        var y = new Vector3((float)v[1], (float)v[4], (float)v[7]);
        var z = Vector3.Cross(x, y);
        // Columns are the principal axes; a right-handed basis gives a proper rotation.
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
