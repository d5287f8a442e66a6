using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Content;

/// <summary>
/// Keeps a "Player"-tagged "Head Follower" sphere on the head camera so projectiles and goons can reach the head:
/// every physics step its body gets the velocity that brings it onto the head by the end of the step. A plain scene
/// stand-in for rooms without the player body (the items room); the arena has the body's own follower.
/// </summary>
public sealed class HeadFollowerStandIn : Component
{
    /// <summary>Scene setting: the node followed (the head camera).</summary>
    public Transform? head;

    private RigidBody? _body;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        if (head.Exists())
        {
            Transform.Position = head.Position;
        }
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (_body is null || !head.Exists())
        {
            return;
        }

        _body.Velocity = (head.Position - _body.Position) / Time.PhysicsStepLength;
        _body.AngularVelocity = default;
    }
}
