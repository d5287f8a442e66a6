using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Arena.Game;

/// <summary>
/// An item that sticks to the player's head when released close to it, as if held in the mouth. Bind
/// <see cref="OnRelease"/> to the item grabbable's <c>onRelease</c> and <see cref="OnGrab"/> to its <c>onGrab</c>.
/// </summary>
/// <remarks>
/// The head is the object named "Head Follower" (a sphere with a body that follows the head camera). The attach point,
/// the mouth, is the follower's centre raised by <see cref="offset"/> along world up; a negative offset puts it below
/// the eyes. The item is released "close" when its origin is nearer the follower's centre than the follower's sphere
/// radius × <see cref="snapThreshold"/> (strictly). While attached, a fixed joint on the follower whose own mass scale
/// is 0 carries the item (massless, without gravity), so the item follows the head without ever pulling it.
/// </remarks>
public sealed class Attachable : Component
{
    /// <summary>The joint that holds the item at the head; added to the head follower at the first attach and kept.</summary>
    public FixedJoint? ownJoint;

    /// <summary>Scene setting: attach distance as a multiple of the head follower's sphere radius (0 never attaches).</summary>
    public float snapThreshold;

    /// <summary>Scene setting: height of the attach point above the head follower's centre, metres (world up).</summary>
    public float offset = 0.2f;

    /// <summary>Raised after the item has been attached to the head.</summary>
    public SceneEvent OnAttach = new();

    /// <summary>Raised after the item has been taken off the head.</summary>
    public SceneEvent OnDetach = new();

    /// <summary>True while the item hangs on the head (its joint holds its body).</summary>
    public bool IsAttached => ownJoint.Exists() && ownJoint.ConnectedBody is not null;

    /// <summary>
    /// Called when the item is released: attaches it to the head when it is close enough (see the remarks) and no
    /// other hand still holds it (the head and that hand would pull it both ways).
    /// </summary>
    public void OnRelease()
    {
        if (GetComponent<Grabbable>() is { heldBy.Count: > 0 })
        {
            return;
        }

        var head = Scene.Find(ArenaVocabulary.HeadFollowerName);
        if (head is null)
        {
            return;
        }

        var distance = Vector3.Distance(head.Transform.Position, Transform.Position);
        if (head.GetComponent<SphereCollider>() is not { } sphere)
        {
            return;
        }

        var attachDistance = sphere.Radius * snapThreshold;
        if (!(distance < attachDistance) || GetComponent<RigidBody>() is not { } body)
        {
            return;
        }

        if (!ownJoint.Exists())
        {
            ownJoint = head.AddComponent<FixedJoint>();
        }

        ownJoint.MassScale = 0f;
        body.Mass = 0f;
        body.UseGravity = false;
        // The throw the release just gave it means nothing once it hangs on the head.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = head.Transform.Position + Vector3.UnitY * offset;
        ownJoint.ConnectedBody = body;
        OnAttach.Invoke();
    }

    /// <summary>Called when the item is grabbed: takes it off the head when it hangs there; otherwise does nothing.</summary>
    public void OnGrab()
    {
        if (!IsAttached)
        {
            return;
        }

        ownJoint!.ConnectedBody = null;
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = true;
        }

        if (GetComponent<RigidBody>() is { } body)
        {
            body.UseGravity = true;
            body.Mass = 1f;
        }

        OnDetach.Invoke();
    }
}
