namespace Velmar.Engine.Rendering;

/// <summary>The generated meshes of <see cref="MeshPrimitives"/>.</summary>
public enum PrimitiveShape
{
    /// <summary>A 1 m cube centred on the origin, hard edges.</summary>
    Cube,

    /// <summary>A sphere of diameter 1 m centred on the origin.</summary>
    Sphere,

    /// <summary>A capsule along Y, 2 m tall and 1 m across, centred on the origin.</summary>
    Capsule,

    /// <summary>A cylinder along Y, 2 m tall and 1 m across, centred on the origin, flat caps.</summary>
    Cylinder,

    /// <summary>A cone along +Y, base 1 m across at y = 0, tip at y = 1.</summary>
    Cone,

    /// <summary>A 10 m × 10 m plane in XZ facing +Y, 10 × 10 cells.</summary>
    Plane,

    /// <summary>A 1 m × 1 m quad in XY facing −Z (toward a default camera behind it).</summary>
    Quad,
}
