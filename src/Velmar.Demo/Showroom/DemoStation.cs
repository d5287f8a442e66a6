using System.Numerics;

namespace Velmar.Demo.Showroom;

/// <summary>A station of the showroom.</summary>
/// <param name="Name">What it shows, as its sign names it.</param>
/// <param name="StandAt">Where a player stands to use it (on the floor), facing +Z.</param>
/// <param name="Parts">The station's own handle (the builder's result), for tests to reach its props.</param>
public sealed record DemoStation(string Name, Vector3 StandAt, object Parts);
