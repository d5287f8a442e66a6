namespace Velmar.MeshSimplify;

/// <summary>
/// A symmetric 4×4 error quadric: the weighted sum of squared distances of a point to a set of planes, kept as its
/// ten distinct entries.
/// </summary>
internal struct Quadric
{
    private double _a11, _a12, _a13, _a22, _a23, _a33, _b1, _b2, _b3, _c;

    /// <summary>The quadric of the plane through <paramref name="point"/> with unit normal <paramref name="normal"/>, times <paramref name="weight"/>.</summary>
    public static Quadric FromPlane(Vector3d normal, Vector3d point, double weight)
    {
        var d = -Vector3d.Dot(normal, point);
        return new Quadric
        {
            _a11 = weight * normal.X * normal.X,
            _a12 = weight * normal.X * normal.Y,
            _a13 = weight * normal.X * normal.Z,
            _a22 = weight * normal.Y * normal.Y,
            _a23 = weight * normal.Y * normal.Z,
            _a33 = weight * normal.Z * normal.Z,
            _b1 = weight * normal.X * d,
            _b2 = weight * normal.Y * d,
            _b3 = weight * normal.Z * d,
            _c = weight * d * d,
        };
    }

    /// <summary>Adds <paramref name="other"/> to this quadric.</summary>
    public void Add(in Quadric other)
    {
        _a11 += other._a11;
        _a12 += other._a12;
        _a13 += other._a13;
        _a22 += other._a22;
        _a23 += other._a23;
        _a33 += other._a33;
        _b1 += other._b1;
        _b2 += other._b2;
        _b3 += other._b3;
        _c += other._c;
    }

    /// <summary>The error of <paramref name="p"/> under the sum of this quadric and <paramref name="other"/> (never negative).</summary>
    public readonly double Evaluate(in Quadric other, Vector3d p)
    {
        var x = p.X;
        var y = p.Y;
        var z = p.Z;
        var e = ((_a11 + other._a11) * x * x) + ((_a22 + other._a22) * y * y) + ((_a33 + other._a33) * z * z)
            + (2 * (((_a12 + other._a12) * x * y) + ((_a13 + other._a13) * x * z) + ((_a23 + other._a23) * y * z)))
            + (2 * (((_b1 + other._b1) * x) + ((_b2 + other._b2) * y) + ((_b3 + other._b3) * z)))
            + _c + other._c;

        // Rounding can take an exact zero slightly below it.
        return Math.Max(e, 0);
    }
}
