using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// Keeps a hand out of walls after its holding joint breaks: the hand is put back where the grab began, nudged
/// toward its <see cref="body"/> by at most the guard's radius, and the guard collider is on for
/// <see cref="guardTime"/> seconds. Only grabs of objects with <c>ignoreReleaseTime</c> 0 are guarded.
/// </summary>
public class HandClippingGuard : Component
{
    /// <summary>Scene setting (required): the guarded hand.</summary>
    public Hand? hand;

    /// <summary>Scene setting (required): the guard collider between the hand and its body.</summary>
    public SphereCollider? collisionGuard;

    /// <summary>Scene setting: the node the hand is nudged toward; the hand's parent at the first grab when unset.</summary>
    public Transform? body;

    /// <summary>Scene setting: how long the guard collider stays on, seconds of game time.</summary>
    public float guardTime = 0.02f;

    /// <summary>The hand's position when the last grab began (world).</summary>
    public Vector3 grabPoint;

    /// <summary>Whether a joint break of the current grab is guarded.</summary>
    public bool runProtection;

    /// <summary>The running guard routine.</summary>
    public Routine guardRoutine;

    /// <summary>First frame: the guard off; listens to the hand's grab start and joint break.</summary>
    protected override void OnStart()
    {
        if (!hand.Exists() || !collisionGuard.Exists())
        {
            VelmarReport.Once(this, "incomplete", $"the clipping guard on '{SceneObject.Name}' needs a hand and a collisionGuard; it does nothing.");
            return;
        }

        collisionGuard.Enabled = false;
        hand.OnBeforeGrabbed += OnBeforeGrab;
        hand.OnGrabJointBreak += OnJointBreakGuard;
    }

    private void OnBeforeGrab(Hand grabbing, Grabbable? grab)
    {
        if (!body.Exists())
        {
            body = grabbing.Transform.Parent;
        }

        runProtection = grab is not null && grab.ignoreReleaseTime == 0f;
        grabPoint = grabbing.Transform.Position;
        if (guardRoutine.IsRunning)
        {
            StopRoutine(guardRoutine);
            if (collisionGuard.Exists())
            {
                collisionGuard.Enabled = false;
            }
        }
    }

    private void OnJointBreakGuard(Hand breaking, Grabbable? grab)
    {
        if (runProtection)
        {
            guardRoutine = StartRoutine(Guard());
            runProtection = false;
        }
    }

    private IEnumerator<Wait> Guard()
    {
        if (!hand.Exists() || !collisionGuard.Exists())
        {
            yield break;
        }

        if (hand.body is { } handBody && handBody.Exists())
        {
            handBody.Position = grabPoint;
        }

        hand.Transform.Position = grabPoint;
        if (body.Exists())
        {
            hand.Transform.Position = Vector3.MoveTowards(hand.Transform.Position, body.Position, collisionGuard.WorldRadius);
        }

        collisionGuard.Enabled = true;
        yield return Wait.Seconds(guardTime);
        if (collisionGuard.Exists())
        {
            collisionGuard.Enabled = false;
        }
    }
}
