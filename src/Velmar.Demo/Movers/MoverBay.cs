using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Input;
using Velmar.Rigs;

namespace Velmar.Demo.Movers;

/// <summary>
/// One bay of the movers scene: its rig (tracked hands with their own pair of controller links), the rig's capsule
/// mover and the simple mover that drives it.
/// </summary>
/// <param name="Title">What the bay shows, as on its sign and the screen ("OVRMover", "XRMover", "OpenXRMover").</param>
/// <param name="Rig">The rig: head camera, controllers and hands.</param>
/// <param name="Controller">The kinematic capsule mover on the rig's root.</param>
/// <param name="Mover">The simple mover on the rig's root.</param>
/// <param name="Links">The rig's two controller links (left, right).</param>
public sealed record MoverBay(string Title, TrackedHandsRig Rig, CharacterController Controller, Component Mover,
    (HandControllerLink Left, HandControllerLink Right) Links)
{
    /// <summary>Makes this bay the one the player drives (<paramref name="active"/>) or sets it aside: its camera, mover and links.</summary>
    public void SetActive(bool active)
    {
        Rig.Camera.Enabled = active;
        Mover.Enabled = active;
        Links.Left.Enabled = active;
        Links.Right.Enabled = active;
    }
}
