namespace Velmar.Engine.Mathematics;

/// <summary>
/// One key of a <see cref="Curve"/>: the value at a time, with the slopes (value units per time unit) with which
/// the curve arrives at the key (<paramref name="InTangent"/>) and leaves it (<paramref name="OutTangent"/>).
/// An infinite tangent on either side of a segment makes that segment hold its first key's value (a step).
/// </summary>
/// <param name="Time">Position of the key on the curve's time axis (the curve's own unit, often normalised time).</param>
/// <param name="Value">Curve value at <paramref name="Time"/>.</param>
/// <param name="InTangent">Slope arriving at the key, in value per time unit.</param>
/// <param name="OutTangent">Slope leaving the key, in value per time unit.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
