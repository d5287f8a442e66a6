using System.Numerics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Generates the primitive meshes scene content is built from (arena, hands, props, projectiles). Sizes follow
/// <see cref="PrimitiveShape"/>; every mesh has normals and one UV channel, and its faces wind outward.
/// </summary>
public static class MeshPrimitives
{
    private static readonly Dictionary<PrimitiveShape, Mesh> SharedMeshes = [];
    private static readonly Lock SharedLock = new();

    /// <summary>
    /// A shared instance of <paramref name="shape"/>, made once per process. Treat it as read-only: edit a
    /// <see cref="Create"/> copy instead.
    /// </summary>
    public static Mesh Shared(PrimitiveShape shape)
    {
        lock (SharedLock)
        {
            if (!SharedMeshes.TryGetValue(shape, out var mesh))
            {
                mesh = Create(shape);
                SharedMeshes[shape] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A new mesh of <paramref name="shape"/> at its default size and detail.</summary>
    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Box(Vector3.One),
        // Detail is chosen for a software rasteriser: smooth under lighting, a few hundred triangles each.
        PrimitiveShape.Sphere => Sphere(0.5f, 20, 12),
        PrimitiveShape.Capsule => Capsule(0.5f, 2f, 16, 5),
        PrimitiveShape.Cylinder => Cylinder(0.5f, 2f, 20),
        PrimitiveShape.Cone => Cone(0.5f, 1f, 20),
        PrimitiveShape.Plane => Plane(10f, 10f, 10),
        PrimitiveShape.Quad => Quad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>A box of <paramref name="size"/> metres centred on the origin, 24 vertices (hard edges).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("Box");
        var h = size * 0.5f;
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.Build();
    }

    /// <summary>A UV sphere of <paramref name="radius"/> metres with the given segments around Y and rings pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        CheckDetail(segments, rings);
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile.Add(new ProfilePoint(n * radius, n, 1f - (float)i / rings));
        }

        return Revolve("Sphere", profile, segments);
    }

    /// <summary>
    /// A capsule along Y of <paramref name="radius"/> and total <paramref name="height"/> metres (at least twice the
    /// radius), centred on the origin; <paramref name="capRings"/> rings per hemisphere.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        CheckDetail(segments, capRings);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<ProfilePoint>();
        var total = height <= 0f ? 1f : height;
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI * 0.5f * i / capRings;
            var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var p = n * radius + new Vector2(0, half);
            profile.Add(new ProfilePoint(p, n, 0.5f + p.Y / total));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var p = n * radius - new Vector2(0, half);
            profile.Add(new ProfilePoint(p, n, 0.5f + p.Y / total));
        }

        return Revolve("Capsule", profile, segments);
    }

    /// <summary>A cylinder along Y of <paramref name="radius"/> and <paramref name="height"/> metres, centred, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        CheckDetail(segments, 1);
        var h = height * 0.5f;
        List<ProfilePoint> profile =
        [
            new(new Vector2(0, h), Vector2.UnitY, 1f),
            new(new Vector2(radius, h), Vector2.UnitY, 1f),
            new(new Vector2(radius, h), Vector2.UnitX, 1f),
            new(new Vector2(radius, -h), Vector2.UnitX, 0f),
            new(new Vector2(radius, -h), -Vector2.UnitY, 0f),
            new(new Vector2(0, -h), -Vector2.UnitY, 0f),
        ];
        return Revolve("Cylinder", profile, segments);
    }

    /// <summary>A cone along +Y: base of <paramref name="radius"/> at y = 0, tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        CheckDetail(segments, 1);
        var side = Vector2.Normalize(new Vector2(height, radius));
        List<ProfilePoint> profile =
        [
            new(new Vector2(0, height), side, 1f),
            new(new Vector2(radius, 0), side, 0f),
            new(new Vector2(radius, 0), -Vector2.UnitY, 0f),
            new(Vector2.Zero, -Vector2.UnitY, 0f),
        ];
        return Revolve("Cone", profile, segments);
    }

    /// <summary>A plane in XZ facing +Y, <paramref name="width"/> along X by <paramref name="depth"/> along Z, in cells per side.</summary>
    public static Mesh Plane(float width, float depth, int cells)
    {
        CheckDetail(cells, 1);
        var b = new MeshBuilder("Plane");
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = z * row + x;
                b.Quad(i, i + row, i + row + 1, i + 1, Vector3.UnitY);
            }
        }

        return b.Build();
    }

    /// <summary>A quad in XY of <paramref name="width"/> × <paramref name="height"/> metres facing −Z.</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder("Quad");
        b.Face(Vector3.Zero, -Vector3.UnitZ, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0));
        return b.Build();
    }

    private static void CheckDetail(int a, int b)
    {
        if (a < 3 && b < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "A primitive needs at least 3 segments and 1 ring.");
        }
    }

    // A point of a profile in the (radius, y) half-plane with its outward normal there and the v texture coordinate.
    private readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float V);

    // Sweeps a profile around +Y. Consecutive profile points at the same position are a crease (the normal jumps) and
    // form no faces; faces whose corners collapse (at the poles) are dropped.
    private static Mesh Revolve(string name, List<ProfilePoint> profile, int segments)
    {
        var b = new MeshBuilder(name);
        var ring = segments + 1;
        foreach (var p in profile)
        {
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(a);
                var position = new Vector3(p.Position.X * sin, p.Position.Y, p.Position.X * cos);
                var normal = new Vector3(p.Normal.X * sin, p.Normal.Y, p.Normal.X * cos);
                b.Vertex(position, Vector3.Normalize(normal), new Vector2((float)s / segments, p.V));
            }
        }

        for (var i = 0; i + 1 < profile.Count; i++)
        {
            if (profile[i].Position == profile[i + 1].Position)
            {
                continue;
            }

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
