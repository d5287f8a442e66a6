namespace Velmar.Engine.Physics;

/// <summary>
/// Surface settings shared by reference between colliders (an asset: copies of an object keep pointing at the same
/// material). The simulation keeps one friction and one restitution per body, taken from the body's first solid
/// collider with a material; colliders of one body with different materials behave as that one.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Creates a material with the default values (friction 0.6, no bounce).</summary>
    public PhysicsMaterial(string name = "Material")
    {
        Name = name;
    }

    /// <summary>The asset name.</summary>
    public string Name { get; set; }

    /// <summary>Friction while sliding, 0 or more.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest, 0 or more.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }

    /// <summary>How friction combines with the other material (stored; the simulation combines per body).</summary>
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>How bounciness combines with the other material (stored; the simulation combines per body).</summary>
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>A copy with the same values.</summary>
    public PhysicsMaterial Clone() => (PhysicsMaterial)MemberwiseClone();
}
