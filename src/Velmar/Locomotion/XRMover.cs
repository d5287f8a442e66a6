using System.Numerics;
using Velmar.Engine;
using Velmar.Input;
using Velmar.Input.XR;

namespace Velmar.Locomotion;

/// <summary>
/// A simple mover over generic XR devices (two <see cref="XRHandControllerLink"/>s), for rigs without the physics body: every frame the stick of
/// <see cref="moverController"/> moves the object through its kinematic capsule mover (<see cref="StickMover.controller"/>)
/// along the heading of <see cref="StickMover.cam"/>, gravity is applied as a constant fall speed while the last move found no
/// ground, and the stick of <see cref="turningController"/> turns the object about its own up axis, by snaps or
/// smoothly.
/// </summary>
/// <remarks>
/// Runs after all per-frame updates (so it reads the devices its links found this frame). A missing link reads as a
/// centred stick (the rig still falls) and a missing capsule mover leaves the rig standing; each is reported once
/// ("VELMAR: "). With the default <see cref="StickMover.turnAngle"/> of 0 it does not turn.
/// </remarks>
public sealed class XRMover : StickMover
{
    /// <summary>Scene setting: the link whose stick moves the rig.</summary>
    public XRHandControllerLink? moverController;

    /// <summary>Scene setting: the link whose stick turns the rig.</summary>
    public XRHandControllerLink? turningController;

    /// <summary>Which stick of each link is read (the same for both links).</summary>
    public Common2DAxis moverAxis = Common2DAxis.primaryAxis;

    /// <inheritdoc />
    protected override void OnLateUpdate() => Drive();

    /// <inheritdoc />
    protected override Vector2 Stick(bool turning) =>
        (turning ? turningController : moverController) is { } link && link.Exists() ? link.GetAxis2D(moverAxis) : MissingLink(turning);
}
