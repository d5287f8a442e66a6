using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

// What a touching pair hands to the solver and reads back from it: the combined materials of its two colliders, and
// the impulse reported with a contact that begins.
public sealed partial class PhysicsWorld
{
    private readonly List<MaterialPair> _materialPairs = [];
    private bool _materialsPending;

    /// <summary>
    /// A pair where a collider has a material of its own gets the combined friction and bounciness, set on the pair's
    /// solver contact once detection is done (the solver's own default takes the larger of the bodies' values).
    /// </summary>
    private void QueueMaterials(ShapeCollider? a, ShapeCollider? b, RigidBodyShape sa, RigidBodyShape sb, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var ma = a?.Material;
        var mb = b?.Material;
        if (ma is null && mb is null)
        {
            return;
        }

        var pa = pointA.ToN();
        var pb = pointB.ToN();
        var relative = PointVelocity(sb.RigidBody, pb) - PointVelocity(sa.RigidBody, pa);
        var n = normal.ToN();
        var sliding = (relative - Vector3.Dot(relative, n) * n).LengthSquared() > PhysicsMaterial.StaticSlidingSpeed * PhysicsMaterial.StaticSlidingSpeed;
        var frictionA = ma is null ? PhysicsMaterial.DefaultFriction : sliding ? ma.DynamicFriction : ma.StaticFriction;
        var frictionB = mb is null ? PhysicsMaterial.DefaultFriction : sliding ? mb.DynamicFriction : mb.StaticFriction;
        var friction = PhysicsMaterial.Combine(frictionA, ma?.FrictionCombine ?? default, frictionB, mb?.FrictionCombine ?? default);
        var bounce = PhysicsMaterial.Combine(ma?.Bounciness ?? 0f, ma?.BounceCombine ?? default, mb?.Bounciness ?? 0f, mb?.BounceCombine ?? default);
        _materialPairs.Add(new MaterialPair(Math.Min(sa.ShapeId, sb.ShapeId), Math.Max(sa.ShapeId, sb.ShapeId), MathF.Max(0f, friction), Math.Clamp(bounce, 0f, 1f)));
        _materialsPending = true;
    }

    /// <summary>Called before each substep: the first after detection writes the queued material pairs to their solver contacts.</summary>
    private void ApplyMaterials(Jitter2.TimeStep step)
    {
        if (!_materialsPending)
        {
            return;
        }

        _materialsPending = false;
        foreach (var pair in _materialPairs)
        {
            if (_world.GetArbiter(pair.Lo, pair.Hi, out var arbiter))
            {
                ref var data = ref arbiter.Handle.Data;
                data.Friction = pair.Friction;
                data.Restitution = pair.Bounce;
            }
        }

        _materialPairs.Clear();
    }

    /// <summary>
    /// The impulse (N·s, into the receiver) of a contact that begins: what the solver applied between the two in the step
    /// just run, or, for a contact found at the end of that step (the solver meets it in the next one), the impulse that
    /// stops the approach along the normal: the pair's effective mass × the approach speed.
    /// </summary>
    private Vector3 BeginImpulse(ShapeCollider receiver, ShapeCollider other, Vector3 relative, Vector3 normal)
    {
        var solved = PairImpulse(receiver, other, normal);
        if (solved != Vector3.Zero)
        {
            return solved;
        }

        var approach = Vector3.Dot(relative, normal);
        var inverse = InverseMass(receiver) + InverseMass(other);
        return approach > 0f && inverse > 0f ? normal * (approach / inverse) : Vector3.Zero;

        static float InverseMass(ShapeCollider c) => c.Owner is { IsKinematic: false, J: not null } body ? 1f / body.SimulatedMass : 0f;
    }

    /// <summary>The total impulse (N·s) the step's solver applied between two colliders, pointing into the receiver.</summary>
    private Vector3 PairImpulse(ShapeCollider a, ShapeCollider b, Vector3 receiverNormal)
    {
        // Shapes are walked by hand: this runs for every contact that begins, and iterators would allocate.
        var total = Vector3.Zero;
        if (a.Proxy is { } proxy)
        {
            total += ImpulseAgainst(proxy, b);
        }

        if (a.StaticShapes is { } shapes)
        {
            foreach (var shape in shapes)
            {
                total += ImpulseAgainst(shape, b);
            }
        }

        // The solver keeps the impulse of the last substep; the step applied about that much in each substep.
        total *= _world.SubstepCount;
        return Vector3.Dot(total, receiverNormal) < 0f ? -total : total;
    }

    private Vector3 ImpulseAgainst(RigidBodyShape sa, ShapeCollider b)
    {
        var total = Vector3.Zero;
        if (b.Proxy is { } proxy)
        {
            total += ArbiterImpulse(sa, proxy);
        }

        if (b.StaticShapes is { } shapes)
        {
            foreach (var shape in shapes)
            {
                total += ArbiterImpulse(sa, shape);
            }
        }

        return total;
    }

    private Vector3 ArbiterImpulse(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!_world.GetArbiter(Math.Min(sa.ShapeId, sb.ShapeId), Math.Max(sa.ShapeId, sb.ShapeId), out var arbiter))
        {
            return Vector3.Zero;
        }

        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        var total = Vector3.Zero;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            total += ImpulseOf(ref data.Contact0);
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            total += ImpulseOf(ref data.Contact1);
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            total += ImpulseOf(ref data.Contact2);
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            total += ImpulseOf(ref data.Contact3);
        }

        return total;

        static Vector3 ImpulseOf(ref ContactData.Contact c) =>
            c.Normal.ToN() * c.Impulse + c.Tangent1.ToN() * c.TangentImpulse1 + c.Tangent2.ToN() * c.TangentImpulse2;
    }

    private readonly record struct MaterialPair(ulong Lo, ulong Hi, float Friction, float Bounce);
}
