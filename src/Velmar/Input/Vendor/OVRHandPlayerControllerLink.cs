using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Locomotion;

namespace Velmar.Input.Vendor;

/// <summary>
/// Walks and turns the player body from vendor thumbsticks: every frame
/// <see cref="VelmarPlayer.Move"/>(<see cref="moveAxis"/> of <see cref="moveController"/>, dead zone on, not relative)
/// then <see cref="VelmarPlayer.Turn"/>(x of <see cref="turnAxis"/> of <see cref="turnController"/>).
/// </summary>
/// <remarks>
/// A disconnected controller reads zero (the body stands). Without a <see cref="player"/> the scene's one body is
/// driven; with neither it says so once and does nothing.
/// </remarks>
public sealed class OVRHandPlayerControllerLink : Component
{
    private OVRInput? _input;

    /// <summary>The body driven (the scene's one body when unset).</summary>
    public VelmarPlayer? player;

    /// <summary>The controller whose stick walks.</summary>
    public OVRController moveController = OVRController.LTouch;

    /// <summary>The controller whose stick turns.</summary>
    public OVRController turnController = OVRController.RTouch;

    /// <summary>The 2D control that walks.</summary>
    public OVRAxis2D moveAxis = OVRAxis2D.PrimaryThumbstick;

    /// <summary>The 2D control whose x turns.</summary>
    public OVRAxis2D turnAxis = OVRAxis2D.PrimaryThumbstick;

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<OVRInput>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_input is null || PlayerLinks.Body(this, ref player) is not { } body)
        {
            return;
        }

        body.Move(_input.Get(moveAxis, moveController), true, false);
        body.Turn(_input.Get(turnAxis, turnController).X);
    }
}
