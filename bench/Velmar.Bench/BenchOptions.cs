namespace Velmar.Bench;

/// <summary>The command-line options a scenario may read; null means the scenario's default.</summary>
/// <param name="Seconds">Simulated seconds to measure (after the warm-up).</param>
/// <param name="Bodies">Number of bodies, for scenarios whose cost grows with it.</param>
/// <param name="Fingers">Finger colliders per hand, for the hand stand-in.</param>
public sealed record BenchOptions(float? Seconds = null, int? Bodies = null, int? Fingers = null);
