using System.Numerics;

namespace Velmar.Interaction.Core;

/// <summary>A time-stamped velocity sample: real seconds since start-up, and a world-space velocity.</summary>
public record struct VelocityTimePair(float time, Vector3 velocity);
