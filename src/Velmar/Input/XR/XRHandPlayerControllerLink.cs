using Velmar.Engine;
using Velmar.Engine.Input.XR;
using Velmar.Locomotion;

namespace Velmar.Input.XR;

/// <summary>
/// Walks and turns the player body from generic XR thumbsticks: every frame
/// <see cref="VelmarPlayer.Move"/>(<see cref="moveController"/>'s <see cref="moveAxis"/>, dead zone on, not relative)
/// then <see cref="VelmarPlayer.Turn"/>(x of <see cref="turnController"/>'s <see cref="turnAxis"/>); every physics
/// step the same <c>Move</c> again. <c>Move</c> keeps only the latest axis, so the last call of a frame wins.
/// </summary>
/// <remarks>
/// A link that is unset or has no device reads zero (the body stands); with no input installed in the runtime the link
/// stays idle and leaves the body's commands to others. Without a <see cref="player"/> the scene's one
/// body (<see cref="VelmarPlayer.Instance"/>) is driven; with neither it says so once and does nothing.
/// </remarks>
public sealed class XRHandPlayerControllerLink : Component
{
    /// <summary>The link whose stick walks.</summary>
    public XRHandControllerLink? moveController;

    /// <summary>The link whose stick turns.</summary>
    public XRHandControllerLink? turnController;

    /// <summary>The body driven (the scene's one body when unset).</summary>
    public VelmarPlayer? player;

    /// <summary>The 2D control that walks.</summary>
    public Common2DAxis moveAxis = Common2DAxis.primaryAxis;

    /// <summary>The 2D control whose x turns.</summary>
    public Common2DAxis turnAxis = Common2DAxis.primaryAxis;

    private bool _installed;

    /// <inheritdoc />
    protected override void OnStart() => _installed = Runtime.GetService<XRDevices>() is not null;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_installed || PlayerLinks.Body(this, ref player) is not { } body)
        {
            return;
        }

        body.Move(MoveValue(), true, false);
        body.Turn(turnController.Exists() ? turnController.GetAxis2D(turnAxis).X : 0f);
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (_installed && PlayerLinks.Body(this, ref player) is { } body)
        {
            body.Move(MoveValue(), true, false);
        }
    }

    private System.Numerics.Vector2 MoveValue() =>
        moveController.Exists() ? moveController.GetAxis2D(moveAxis) : System.Numerics.Vector2.Zero;
}
