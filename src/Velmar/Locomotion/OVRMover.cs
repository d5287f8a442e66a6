using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Input.Vendor;

namespace Velmar.Locomotion;

/// <summary>
/// A simple mover over the vendor controller input, for rigs without the physics body: every frame the stick of
/// <see cref="moverController"/> moves the object through its kinematic capsule mover (<see cref="StickMover.controller"/>)
/// along the heading of <see cref="StickMover.cam"/>, gravity is applied as a constant fall speed while the last move found no
/// ground, and the stick of <see cref="turningController"/> turns the object about its own up axis, by snaps or
/// smoothly.
/// </summary>
/// <remarks>
/// Runs in the per-frame update. A missing link reads as a centred stick (the rig still falls) and a missing capsule
/// mover leaves the rig standing; each is reported once ("VELMAR: "). <see cref="moverAxis"/> left at
/// <see cref="OVRAxis2D.None"/> reads no stick.
/// </remarks>
public sealed class OVRMover : StickMover
{
    /// <summary>Scene setting: the link whose stick moves the rig.</summary>
    public OVRHandControllerLink? moverController;

    /// <summary>Scene setting: the link whose stick turns the rig.</summary>
    public OVRHandControllerLink? turningController;

    /// <summary>Which stick of each link is read (the same for both links).</summary>
    public OVRAxis2D moverAxis = OVRAxis2D.None;

    /// <summary>Creates the mover with its back end's defaults: snap turns of 15°.</summary>
    public OVRMover()
    {
        snapTurning = true;
        turnAngle = 15f;
    }

    /// <inheritdoc />
    protected override void OnUpdate() => Drive();

    /// <inheritdoc />
    protected override Vector2 Stick(bool turning) =>
        (turning ? turningController : moverController) is { } link && link.Exists() ? link.GetAxis2D(moverAxis) : MissingLink(turning);
}
