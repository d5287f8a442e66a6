namespace Velmar.Engine.Physics;

/// <summary>How the friction or bounciness of two touching materials is combined.</summary>
public enum PhysicsMaterialCombine
{
    /// <summary>The mean of the two values.</summary>
    Average,

    /// <summary>The smaller value.</summary>
    Minimum,

    /// <summary>The product.</summary>
    Multiply,

    /// <summary>The larger value.</summary>
    Maximum,
}
