namespace Velmar.Engine.Physics;

/// <summary>
/// Surface settings shared by reference between colliders (an asset: copies of an object keep pointing at the same
/// material). Each collider has its own material; a touching pair combines the two by their combine modes (when the
/// modes differ, the later in the order Average, Minimum, Multiply, Maximum wins). A collider without one counts as
/// the default: friction 0.6, no bounce, average. Static friction acts while the surfaces barely slide (below
/// <see cref="StaticSlidingSpeed"/>), dynamic friction above.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The friction of a collider without a material.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>Relative sliding speed (m/s) below which a contact uses the static friction of its materials.</summary>
    public const float StaticSlidingSpeed = 0.05f;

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

    /// <summary>
    /// Restitution, 0 (no bounce) to 1: a contact that begins at an approach speed of at least
    /// <see cref="PhysicsWorld.BounceThreshold"/> leaves at the combined bounciness × that speed.
    /// </summary>
    public float Bounciness { get; set; }

    /// <summary>How friction combines with the other collider's material.</summary>
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>How bounciness combines with the other collider's material.</summary>
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>The combined value of <paramref name="a"/> (mode <paramref name="modeA"/>) and <paramref name="b"/> (mode <paramref name="modeB"/>).</summary>
    public static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB) =>
        (PhysicsMaterialCombine)Math.Max((int)modeA, (int)modeB) switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };

    /// <summary>A copy with the same values.</summary>
    public PhysicsMaterial Clone() => (PhysicsMaterial)MemberwiseClone();
}
