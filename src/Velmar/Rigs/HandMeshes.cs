using System.Numerics;
using Velmar.Engine.Rendering;

namespace Velmar.Rigs;

/// <summary>
/// The procedural meshes of the hand rig: tapered capsules for finger bones, a rounded, slightly tapered slab for
/// the palm and ellipsoids for pads and nails. Every mesh is smooth (normals from the surface, not from faces), winds
/// outward and is symmetric about its local X = 0 plane, so one mesh serves both hands.
/// </summary>
internal static class HandMeshes
{
    /// <summary>
    /// A capsule along +Z from z = 0 (cap of radius <paramref name="r0"/> centred there) to z =
    /// <paramref name="length"/> (cap of radius <paramref name="r1"/>), joined by a cone frustum. The caps reach past
    /// both ends, so consecutive bones overlap at the joint and bending shows no gap.
    /// </summary>
    public static Mesh Bone(string name, float length, float r0, float r1, float flatten = 0.85f, int segments = 14, int capRings = 5)
    {
        var b = new MeshBuilder(name);
        var ring = segments + 1;
        var rows = 0;

        // Back cap from its pole to its equator, then the front cap from its equator to its pole. Y is squashed a
        // little (flatten) because fingers are wider than they are deep.
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            AddRing(b, segments, r0, MathF.Sin(a), MathF.Cos(a), 0f, flatten);
            rows++;
        }

        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI * 0.5f * i / capRings;
            AddRing(b, segments, r1, MathF.Sin(a), MathF.Cos(a), length, flatten);
            rows++;
        }

        for (var r = 0; r + 1 < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * ring + s;
                var c = (r + 1) * ring + s;
                b.Quad(a, a + 1, c + 1, c);
            }
        }

        return b.Build();
    }

    /// <summary>
    /// The palm: a slab of <paramref name="halfExtents"/> (x across the knuckles, y thickness, z wrist to knuckles)
    /// with edges rounded by <paramref name="radius"/>, narrowing toward the wrist (−z) to <paramref name="wristWidth"/>
    /// of its width and doming the back of the hand (+y) a little.
    /// </summary>
    public static Mesh Palm(string name, Vector3 halfExtents, float radius, float wristWidth, int segments = 28, int rings = 18)
    {
        var core = new Vector3(MathF.Max(halfExtents.X - radius, 0f), MathF.Max(halfExtents.Y - radius, 0f), MathF.Max(halfExtents.Z - radius, 0f));
        return Sphere(name, segments, rings, n =>
        {
            // A rounded box is a small sphere swept over a core box: the point for direction n is the core's support
            // point plus r·n. A steep but smooth sign keeps vertices on the flat faces instead of all at the edges.
            var p = new Vector3(core.X * SoftSign(n.X), core.Y * SoftSign(n.Y), core.Z * SoftSign(n.Z)) + n * radius;
            var towardWrist = Math.Clamp((halfExtents.Z - p.Z) / (2f * halfExtents.Z), 0f, 1f);
            p.X *= 1f - (1f - wristWidth) * towardWrist;
            if (p.Y > 0f)
            {
                var across = p.X / halfExtents.X;
                p.Y += 0.3f * halfExtents.Y * (1f - across * across);
            }

            return (p, n);
        });
    }

    /// <summary>An ellipsoid with the given semi-axes, centred on the origin.</summary>
    public static Mesh Ellipsoid(string name, Vector3 radii, int segments = 16, int rings = 10) =>
        Sphere(name, segments, rings, n => (n * radii, Vector3.Normalize(n / radii)));

    /// <summary>A cuff: a short, slightly flared tube of ellipse cross-section along +Z, closed at both ends with rounded rims.</summary>
    public static Mesh Cuff(string name, Vector2 radii, float length, int segments = 24, int rings = 12) =>
        Sphere(name, segments, rings, n =>
        {
            var core = new Vector3(0f, 0f, length * 0.5f);
            var rim = 0.25f * MathF.Min(radii.X, radii.Y);
            var radial = new Vector2(n.X, n.Y);
            var inner = radial.Length() < 1e-6f ? Vector2.Zero : Vector2.Normalize(radial) * (new Vector2(radii.X, radii.Y) - new Vector2(rim));
            var flare = 1f + 0.08f * Math.Clamp(n.Z * 4f, -1f, 1f);
            var p = new Vector3(inner.X * flare, inner.Y * flare, core.Z * SoftSign(n.Z)) + n * rim;
            return (p, n);
        });

    private static float SoftSign(float v) => Math.Clamp(v * 6f, -1f, 1f);

    private static void AddRing(MeshBuilder b, int segments, float radius, float axial, float radial, float centreZ, float flatten)
    {
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var (sin, cos) = MathF.SinCos(a);
            var n = new Vector3(radial * cos, radial * sin, axial);
            var p = new Vector3(n.X * radius, n.Y * radius * flatten, centreZ + n.Z * radius);
            var normal = Vector3.Normalize(new Vector3(n.X, n.Y / flatten, n.Z));
            b.Vertex(p, normal, new Vector2((float)s / segments, 0.5f + 0.5f * axial));
        }
    }

    // A UV sphere of unit directions (poles on ±Y), each mapped to a surface point and normal by map.
    private static Mesh Sphere(string name, int segments, int rings, Func<Vector3, (Vector3 Position, Vector3 Normal)> map)
    {
        var b = new MeshBuilder(name);
        var ring = segments + 1;
        for (var i = 0; i <= rings; i++)
        {
            var polar = MathF.PI * i / rings;
            var (sp, cp) = MathF.SinCos(polar);
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var (sa, ca) = MathF.SinCos(a);
                var n = new Vector3(sp * sa, cp, sp * ca);
                var (p, normal) = map(n);
                b.Vertex(p, Vector3.Normalize(normal), new Vector2((float)s / segments, 1f - (float)i / rings));
            }
        }

        for (var i = 0; i < rings; i++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = i * ring + s;
                var c = (i + 1) * ring + s;
                b.Quad(a, a + 1, c + 1, c);
            }
        }

        return b.Build();
    }
}
