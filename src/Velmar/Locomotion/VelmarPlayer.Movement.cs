using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    // A vector is zero when its squared length is below this.
    private const float ZeroSquared = 1e-10f;

    private Vector3 _drawLead;

    // Turns tried, in this order, when the body's way to the head is blocked (0° is the blocked way itself).
    private static readonly float[] SideStepAngles = [-75f, -60f, -45f, -30f, -15f, 15f, 30f, 45f, 60f, 75f];

    /// <summary>The head camera's world position.</summary>
    protected Vector3 Head => headCamera!.Transform.Position;

    /// <summary>
    /// Once per physics step: drives the body's velocity toward the stick target <paramref name="moveDir"/> (x
    /// sideways, z forward, turned by the heading of <see cref="forwardFollow"/>, or its full rotation when flying),
    /// brakes it without input, keeps the vertical speed while gravity acts, then lets the body follow the head.
    /// </summary>
    protected virtual void UpdateRigidbody(Vector3 moveDir)
    {
        var rb = body!;
        var follow = forwardFollow.Exists() ? forwardFollow : headCamera!.Transform;
        var dir = useGrounding
            ? Vector3.Transform(moveDir, Quaternion.FromEuler(0f, Yaw(follow.Rotation), 0f))
            : Vector3.Transform(moveDir, follow.Rotation);
        var dt = Time.PhysicsStepLength;
        var v = rb.Velocity;
        var vy0 = v.Y;

        if (pushAxis.LengthSquared() >= ZeroSquared)
        {
            v = Vector3.MoveTowards(v, pushAxis, pushingAcceleration * dt);
            v = Vector3.MoveTowards(v, Vector3.Zero, pushingDrag * dt);
        }

        if (climbAxis.LengthSquared() >= ZeroSquared)
        {
            v = Vector3.MoveTowards(v, climbAxis, climbingAcceleration * dt);
            v = Vector3.MoveTowards(v, Vector3.Zero, climbingDrag * dt);
        }

        if (dir.LengthSquared() >= ZeroSquared && CanInputMove())
        {
            v = Vector3.MoveTowards(v, dir * maxMoveSpeed, moveAcceleration * dt);
        }

        var speed = dir.Length();
        if (_isGrounded && speed <= movementDeadzone)
        {
            v = Vector3.MoveTowards(v, Vector3.Transform(new Vector3(0f, v.Y, 0f), Transform.Rotation), groundedDrag * dt);
        }
        else if (!useGrounding && speed < 0.2f)
        {
            v = Vector3.MoveTowards(v, Vector3.Zero, groundedDrag * dt);
        }

        if (IsClimbing() || pushAxis.Y > 0f)
        {
            rb.UseGravity = false;
        }

        if (rb.UseGravity)
        {
            v.Y = vy0;
        }

        rb.Velocity = v;
        SyncBodyHead();
        lastUpdateTime = Time.RealTime;
    }

    /// <summary>
    /// The body follows the head horizontally: up to five passes, each moving the body 3 % of its horizontal distance
    /// to the head (at 50 steps per second) along the first free direction of a capsule sweep, straight or turned up
    /// to ±75°; the play space is shifted back by as much, so the head does not move. Stops when every way is blocked.
    /// </summary>
    protected void SyncBodyHead()
    {
        var head = Head;
        var k = Time.PhysicsStepLength * 50f;
        var scale = Transform.LossyScale;
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        if (Vector3.Distance(head, Transform.Position) <= 0.15f)
        {
            return;
        }

        var physics = Scene.Physics();
        var radius = bodyCapsule!.Radius * s;
        var height = bodyCapsule.Height * s;
        for (var pass = 0; pass < 5; pass++)
        {
            var position = Transform.Position;
            var d = head - position;
            d.Y = 0f;
            if (d.LengthSquared() < ZeroSquared)
            {
                return;
            }

            var shift = Vector3.Zero;
            var found = false;
            if (SweepFree(physics, position, radius, height, d, k))
            {
                shift = d * 0.03f * k;
                found = true;
            }
            else
            {
                foreach (var angle in SideStepAngles)
                {
                    var turned = Vector3.Transform(d, Quaternion.FromEuler(0f, angle, 0f));
                    if (SweepFree(physics, position, radius, height, turned, k))
                    {
                        shift = turned * 0.03f * k;
                        found = true;
                        break;
                    }
                }
            }

            if (!found)
            {
                return;
            }

            offset = shift;
            Transform.Position += shift;
            targetTrackedPos -= shift;
        }
    }

    /// <summary>
    /// Every frame: draws the body ahead of its last physics step by its velocity for the game time since that step
    /// (the body's own interpolation is off; the lead is taken back before the next step), carries the play space with the body's motion, smooths its height toward
    /// <see cref="targetTrackedPos"/> plus <see cref="heightOffset"/>, draws the head over a moving body, and holds the
    /// camera within the head sphere's radius / 1.5 of the sphere.
    /// </summary>
    protected virtual void InterpolateMovement()
    {
        var rb = body!;
        var container = trackingContainer!;
        var elapsed = MathF.Max(0f, Time.RealTime - lastUpdateTime);
        NoteHands();

        // The body is drawn ahead of its last physics step by its velocity for the game time since that step, so
        // the play space moves at display rate. The lead is taken back before the next step: advancing the simulated
        // body itself would add to the step's own motion, and the walking speed would grow with the frame timing.
        WithdrawDrawLead();
        var v = rb.Velocity;
        var lead = Runtime.PhysicsInterpolation * Time.PhysicsStepLength;
        if (lead > 0f && v.LengthSquared() >= ZeroSquared)
        {
            _drawLead = v * lead;
            rb.Position += _drawLead;
        }

        var position = Transform.Position;
        targetTrackedPos += position - lastUpdatePosition;
        var at = container.Position;
        container.Position = new Vector3(targetTrackedPos.X, at.Y, targetTrackedPos.Z);
        at = container.Position;
        container.Position = Vector3.MoveTowards(at, targetTrackedPos + Vector3.UnitY * heightOffset,
            heightSmoothSpeed * Time.FrameTime * (MathF.Abs(at.Y - targetTrackedPos.Y) + 0.1f));

        var head = Head;
        targetPosOffset = Vector3.MoveTowards(targetPosOffset, new Vector3(position.X - head.X, 0f, position.Z - head.Z),
            2f * elapsed * rb.Velocity.Length());
        container.Position += targetPosOffset;

        if (headPhysicsFollower.Exists())
        {
            HoldHeadInFollower(container);
        }

        CorrectHandCarry();
        lastUpdatePosition = Transform.Position;
        lastUpdateTime = Time.RealTime;
    }

    /// <summary>
    /// Takes back the display-rate lead of the last frame from the body and from the play space that followed it, so
    /// the physics step simulates from the true pose and the body does not chase a head that was only drawn ahead.
    /// </summary>
    protected void WithdrawDrawLead()
    {
        if (_drawLead != Vector3.Zero && body.Exists() && trackingContainer.Exists())
        {
            body.Position -= _drawLead;
            var flat = new Vector3(_drawLead.X, 0f, _drawLead.Z);
            trackingContainer.Position -= flat;
            targetTrackedPos -= _drawLead;
            lastUpdatePosition -= _drawLead;
        }

        _drawLead = Vector3.Zero;
    }

    // The camera is pulled back to within the head sphere's radius / 1.5 of the sphere's centre.
    private void HoldHeadInFollower(Transform container)
    {
        var follower = headPhysicsFollower!;
        var centre = follower.Transform.Position;
        var head = Head;
        var reach = FollowerRadius(follower) / 1.5f;
        var toHead = head - centre;
        var distance = toHead.Length();
        if (distance <= reach)
        {
            return;
        }

        var u = distance <= 1e-5f ? Vector3.Zero : toHead / distance;
        container.Position -= head - (centre + u * reach);
    }

    private float FollowerRadius(HeadPhysicsFollower follower) =>
        follower.headCollider.Exists() ? follower.headCollider.WorldRadius
        : follower.GetComponent<SphereCollider>() is { } sphere ? sphere.WorldRadius : bodyCapsule!.Radius;

    // True when the capsule standing at position can move along direction for the pass's distance.
    private bool SweepFree(PhysicsWorld physics, Vector3 position, float radius, float height, Vector3 direction, float k)
    {
        var length = direction.Length();
        // The sweep covers at least the shift the pass would make (3 % of the distance), so a far head cannot push
        // the body into a wall the 3 cm sweep did not reach.
        var distance = MathF.Max(0.03f * k, length * 0.03f * k);
        var lower = position + Vector3.UnitY * radius;
        var upper = position + Vector3.UnitY * MathF.Max(height - radius, radius);
        return !physics.CapsuleCast(lower, upper, radius, direction / length, out _, distance, handPlayerMask);
    }

    /// <summary>The heading of <paramref name="rotation"/> about up, degrees in [0, 360).</summary>
    protected static float Yaw(Quaternion rotation) => rotation.ToEuler().Y;
}
