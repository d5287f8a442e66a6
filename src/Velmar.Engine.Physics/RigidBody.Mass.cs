using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

/// <summary>
/// Mass, centre of mass and inertia, derived from the solid colliders. They are rebuilt only when a collider is added,
/// removed, resized or switched (or mass or centre of mass is set): a collider that only moves on its node keeps the
/// mass as it was and has its offset updated in place.
/// </summary>
public sealed partial class RigidBody
{
    private Vector3 _comLocal;
    private JSymmetricMatrix _inertiaLocal = JSymmetricMatrix.Identity;

    /// <summary>
    /// Centre of mass in the body's frame (metres from the pivot, rotated with the node, not scaled). Derived from the
    /// solid colliders unless set; <see cref="ResetCenterOfMass"/> returns to the derived value.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.SyncDirty();
            return J is null ? _centerOfMass : _comLocal;
        }
        set
        {
            _automaticCenterOfMass = false;
            _centerOfMass = value;
            MarkMassDirty();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.SyncDirty();
            return Transform.Position + Vector3.Transform(_comLocal, Transform.Rotation);
        }
    }

    /// <summary>The principal moments of inertia (kg·m²) of the current colliders and mass.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            World?.SyncDirty();
            InertiaMath.Diagonalize(_inertiaLocal, out var moments, out _);
            return moments;
        }
    }

    /// <summary>The rotation of the principal inertia axes in the body's frame.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            World?.SyncDirty();
            InertiaMath.Diagonalize(_inertiaLocal, out _, out var rotation);
            return rotation;
        }
    }

    /// <summary>Returns the centre of mass to the value derived from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _automaticCenterOfMass = true;
        MarkMassDirty();
    }

    /// <summary>Recomputes the inertia from the current colliders, their scale and the mass.</summary>
    public void ResetInertiaTensor() => MarkMassDirty();

    internal float SimulatedMass => MathF.Max(_mass, PhysicsWorld.MinimumSimulatedMass);

    internal Vector3 ComLocal => _comLocal;

    internal void MarkMassDirty()
    {
        if (J is not null)
        {
            World!.MarkMassDirty(this);
        }
    }

    /// <summary>
    /// Places a collider's shape inside the simulation body at its offset from the centre of mass (a plain shape when
    /// it sits at the centre unrotated, an offset one otherwise).
    /// </summary>
    internal void PlaceShape(ShapeCollider c)
    {
        if (c.Inner is null)
        {
            return;
        }

        var offset = c.RelativePosition - _comLocal;
        if (!JitterMath.NearlyZero(offset) || !JitterMath.NearlyIdentity(c.RelativeRotation))
        {
            c.EnsureTransformedProxy();
        }

        if (c.Proxy is TransformedShape t)
        {
            t.Translation = offset.ToJ();
            t.Transformation = c.RelativeRotation.ToJMatrix();
        }
    }

    /// <summary>Recomputes the centre of mass, the inertia and the shape offsets from the colliders; keeps the pivot where it is.</summary>
    internal void RebuildMass()
    {
        var j = J!;
        var totalUnitMass = 0f;
        var weighted = Vector3.Zero;
        var previousCom = _comLocal;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Inner is null)
            {
                continue;
            }

            c.Inner.CalculateMassInertia(out _, out var com, out var m);
            totalUnitMass += m;
            weighted += m * (c.RelativePosition + Vector3.Transform(com.ToN(), c.RelativeRotation));
        }

        _comLocal = !_automaticCenterOfMass ? _centerOfMass : totalUnitMass > 0f ? weighted / totalUnitMass : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in Colliders)
        {
            if (c.Inner is null)
            {
                continue;
            }

            PlaceShape(c);
            var offset = c.RelativePosition - _comLocal;
            if (c.IsTrigger)
            {
                continue;
            }

            c.Inner.CalculateMassInertia(out var local, out var com, out var m);
            inertia = JSymmetricMatrix.Add(in inertia, InertiaMath.Place(local, com.ToN(), m, c.RelativeRotation, offset));
        }

        var mass = SimulatedMass;
        if (totalUnitMass > 0f)
        {
            _inertiaLocal = JSymmetricMatrix.Multiply(in inertia, mass / totalUnitMass);
        }
        else
        {
            // No solid shape: behave like a small solid sphere so the body still turns sensibly.
            var moment = 0.4f * mass * 0.05f * 0.05f;
            _inertiaLocal = JSymmetricMatrix.CreateScale(moment, moment, moment);
        }

        j.SetMassInertia(in _inertiaLocal, mass);
        if (previousCom != _comLocal && World is { } world)
        {
            // The simulation body sits at the centre of mass and joints hold points relative to it: move those points
            // by the shift so that nothing held jumps.
            world.ShiftJointAnchors(this, _comLocal - previousCom);
        }

        PullPoseFromNode();
        foreach (var c in Colliders)
        {
            if (c.Proxy is not null)
            {
                World!.RefreshProxy(c.Proxy);
            }
        }
    }
}
