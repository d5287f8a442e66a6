using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    // The ground rings, in casting order: ray count and radius factor.
    private static readonly (int Count, float Radius)[] GroundRings = [(2, 0f), (groundRayCount, 1f), (10, 0.75f), (7, 0.5f), (5, 0.25f)];

    /// <summary>
    /// The grounding pass, once per physics step: casts the five rings of rays down from <see cref="maxStepHeight"/>
    /// above the feet to <see cref="groundedOffset"/> below, against <see cref="groundLayerMask"/>; of the hits on
    /// ground flatter than <see cref="maxStepAngle"/>, the highest stands the body 0.025 m (half the offset) above it
    /// with no vertical speed. Gravity acts only while no ground is found. Skipped while flying, climbing or pushed up.
    /// </summary>
    protected virtual void Ground()
    {
        _isGrounded = false;
        newClosestHit = default;
        if (!useGrounding || IsClimbing() || pushAxis.Y > 0f)
        {
            return;
        }

        highestPoint = -1f;
        var physics = Scene.Physics();
        var scale = Transform.LossyScale;
        var ringRadius = bodyCapsule!.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) + 0.04f;
        var feet = Transform.Position;
        var length = maxStepHeight + groundedOffset;
        foreach (var (count, factor) in GroundRings)
        {
            var r = ringRadius * factor;
            var half = count / 2;
            for (var i = 0; i < count; i++)
            {
                var theta = i * MathF.PI / half;
                var (sin, cos) = MathF.SinCos(theta);
                var origin = feet + new Vector3(cos * r, maxStepHeight, sin * r);
                if (!physics.Raycast(origin, -Vector3.UnitY, out var hit, length, groundLayerMask, QueryTriggerInteraction.Ignore))
                {
                    continue;
                }

                var slope = hit.Normal.LengthSquared() > 0f ? Vector3.AngleBetween(hit.Normal, Vector3.UnitY) : 0f;
                if (slope >= maxStepAngle)
                {
                    continue;
                }

                var score = Vector3.Distance(origin - Vector3.UnitY * length, hit.Point);
                if (score > highestPoint)
                {
                    highestPoint = score;
                    _isGrounded = true;
                    newClosestHit = hit;
                }
            }
        }

        var rb = body!;
        if (_isGrounded)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, 0f, v.Z);
            rb.Position += Vector3.UnitY * (highestPoint - groundedOffset * 0.5f);
        }

        rb.UseGravity = !_isGrounded;
    }

    /// <summary>
    /// Once per physics step: applies a change of <see cref="crouching"/> to <see cref="heightOffset"/> (a crouch
    /// that ends adds back what its start subtracted), then, with <see cref="autoAdjustColliderHeight"/>, sizes the
    /// capsule to the head's height above the feet within <see cref="minMaxHeight"/>, its centre at half that height
    /// (or the radius, when larger), in the player object's frame.
    /// </summary>
    protected virtual void UpdatePlayerHeight()
    {
        if (crouching != lastCrouching)
        {
            heightOffset += crouching ? -crouchHeight : lastCrouchingHeight;
            lastCrouchingHeight = crouchHeight;
            lastCrouching = crouching;
        }

        if (!autoAdjustColliderHeight)
        {
            return;
        }

        var capsule = bodyCapsule!;
        var h = Math.Clamp(Head.Y - Transform.Position.Y, minMaxHeight.X, MathF.Max(minMaxHeight.X, minMaxHeight.Y));
        if (!float.IsFinite(h))
        {
            return;
        }

        playerHeight = h;
        var centre = new Vector3(0f, MathF.Max(h * 0.5f, capsule.Radius), 0f);
        if (capsule.Height != h)
        {
            capsule.Height = h;
        }

        if (capsule.Center != centre)
        {
            capsule.Center = centre;
        }
    }
}
