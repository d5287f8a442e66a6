namespace Velmar.Engine.Particles;

/// <summary>A value picked uniformly between two bounds for each new particle (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant value.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>The value for a uniform sample <paramref name="u"/> in [0, 1].</summary>
    public float At(float u) => Min + (Max - Min) * u;

    /// <summary>A constant range from a float.</summary>
    public static implicit operator FloatRange(float value) => Constant(value);
}
