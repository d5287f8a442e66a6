using System.Numerics;

namespace Velmar.Engine.Physics;

// Restitution. The solver meets a contact only once the shapes overlap and then just stops the approach (it gives no
// rebound of its own in this set-up), so the bounce is applied here: when a pair begins with a combined bounciness
// above 0 and approaches faster than BounceThreshold, the step that stops the approach is followed by an impulse that
// leaves the pair separating at bounciness × the approach speed.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Approach speed (m/s, along the contact normal) below which nothing bounces: resting and gently placed bodies stay
    /// quiet, and a bouncing ball comes to rest once its bounces get this slow.
    /// </summary>
    public const float BounceThreshold = 0.5f;

    // A pair whose approach has not been stopped yet is watched for at most this many steps after it began.
    private const int BounceWatchSteps = 3;

    private readonly List<PendingBounce> _bounces = [];

    /// <summary>A contact began: watch it for a bounce when its combined bounciness and approach speed ask for one.</summary>
    private void QueueBounce(in PairInfo pair)
    {
        var ma = pair.A.Material;
        var mb = pair.B.Material;
        if (ma is null && mb is null)
        {
            return;
        }

        var bounce = Math.Clamp(PhysicsMaterial.Combine(ma?.Bounciness ?? 0f, ma?.BounceCombine ?? default, mb?.Bounciness ?? 0f, mb?.BounceCombine ?? default), 0f, 1f);
        if (bounce <= 0f || (!Dynamic(pair.A) && !Dynamic(pair.B)))
        {
            return;
        }

        // The normal points from A to B: the pair approaches while B's velocity relative to A points against it.
        var approach = -Vector3.Dot(pair.RelativeVelocity, pair.Normal);
        _bounces.Add(new PendingBounce(pair.A, pair.B, pair.Point, pair.Normal, bounce, approach, _stepIndex));
    }

    /// <summary>Before a step (gravity and pushes applied): the watched pairs take the approach speed the solver will meet.</summary>
    private void MeasureBounceApproach()
    {
        for (var i = 0; i < _bounces.Count; i++)
        {
            var b = _bounces[i];
            var approach = -Vector3.Dot(RelativePointVelocity(b.A, b.B, b.Point), b.Normal);
            if (approach > b.Approach)
            {
                _bounces[i] = b with { Approach = approach };
            }
        }
    }

    /// <summary>
    /// After a step: a watched pair whose approach has been stopped gets the normal impulse that sets its separating
    /// speed to bounciness × approach speed (never less than it already has); pairs that ended, left, or were watched
    /// too long are dropped.
    /// </summary>
    private void ApplyBounces()
    {
        var kept = 0;
        for (var i = 0; i < _bounces.Count; i++)
        {
            var b = _bounces[i];
            if (!_contacts.ContainsKey(Key(b.A, b.B)) || _stepIndex - b.BeganAt > BounceWatchSteps)
            {
                continue;
            }

            if (b.Approach < BounceThreshold)
            {
                continue;
            }

            var separating = Vector3.Dot(RelativePointVelocity(b.A, b.B, b.Point), b.Normal);
            if (separating < -0.1f * b.Approach)
            {
                // Still approaching: the solver meets this contact in the next step.
                _bounces[kept++] = b;
                continue;
            }

            var wanted = b.Bounciness * b.Approach;
            if (separating < wanted)
            {
                Push(b, wanted - separating);
            }
        }

        _bounces.RemoveRange(kept, _bounces.Count - kept);
    }

    /// <summary>Applies the normal impulse that changes the pair's separating speed at the contact point by <paramref name="speed"/>.</summary>
    private static void Push(in PendingBounce b, float speed)
    {
        var n = b.Normal;
        var ja = Simulated(b.A);
        var jb = Simulated(b.B);
        var k = 0f;
        var ra = Vector3.Zero;
        var rb = Vector3.Zero;
        if (ja is not null)
        {
            ra = b.Point - ja.Data.Position.ToN();
            k += InverseMass(b.A) + Vector3.Dot(n, Vector3.Cross(JitterMath.Mul(ja.Data.InverseInertiaWorld, Vector3.Cross(ra, n)), ra));
        }

        if (jb is not null)
        {
            rb = b.Point - jb.Data.Position.ToN();
            k += InverseMass(b.B) + Vector3.Dot(n, Vector3.Cross(JitterMath.Mul(jb.Data.InverseInertiaWorld, Vector3.Cross(rb, n)), rb));
        }

        if (k <= 0f)
        {
            return;
        }

        // B is pushed along the normal, A against it.
        var impulse = n * (speed / k);
        if (ja is not null)
        {
            ref var data = ref ja.Data;
            data.Velocity = (data.Velocity.ToN() - impulse * InverseMass(b.A)).ToJ();
            data.AngularVelocity = (data.AngularVelocity.ToN() - JitterMath.Mul(data.InverseInertiaWorld, Vector3.Cross(ra, impulse))).ToJ();
        }

        if (jb is not null)
        {
            ref var data = ref jb.Data;
            data.Velocity = (data.Velocity.ToN() + impulse * InverseMass(b.B)).ToJ();
            data.AngularVelocity = (data.AngularVelocity.ToN() + JitterMath.Mul(data.InverseInertiaWorld, Vector3.Cross(rb, impulse))).ToJ();
        }

        static float InverseMass(ShapeCollider c) => 1f / c.Owner!.SimulatedMass;
    }

    private static Vector3 RelativePointVelocity(ShapeCollider a, ShapeCollider b, Vector3 point) =>
        Velocity(b, point) - Velocity(a, point);

    private static Vector3 Velocity(ShapeCollider c, Vector3 point) =>
        c.Owner?.J is { } j ? PointVelocity(j, point) : Vector3.Zero;

    private static bool Dynamic(ShapeCollider c) => Simulated(c) is not null;

    /// <summary>The collider's simulated body when bounces move it (a dynamic, non-kinematic body), else null.</summary>
    private static Jitter2.Dynamics.RigidBody? Simulated(ShapeCollider c) =>
        c.Owner is { IsKinematic: false, J: { } j } ? j : null;

    /// <summary>A contact that began and may bounce: its point and normal (A to B) as it began, and the approach speed.</summary>
    private readonly record struct PendingBounce(ShapeCollider A, ShapeCollider B, Vector3 Point, Vector3 Normal, float Bounciness, float Approach, long BeganAt);
}
