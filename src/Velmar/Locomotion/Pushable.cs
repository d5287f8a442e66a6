using System.Numerics;
using Velmar.Engine;

namespace Velmar.Locomotion;

/// <summary>
/// Marks an object a hand can push the player body off: while a hand of the body touches it (or holds it), the
/// difference between where the physics hand is held and where the tracked hand is drives the body away, sideways
/// always and upward only when the hand rests on it from above. Only enabled pushables push.
/// </summary>
public class Pushable : Component
{
    /// <summary>Per-axis scale of the push (world axes; 0 locks an axis).</summary>
    public Vector3 strengthScale = Vector3.One;
}
