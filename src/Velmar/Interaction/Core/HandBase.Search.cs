using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

public abstract partial class HandBase
{
    /// <summary>Number of palm rays.</summary>
    public const int PalmRayCount = 100;

    /// <summary>Name of the scene resource (a fixed joint) whose settings every default holding joint copies.</summary>
    public const string DefaultJointName = "DefaultJoint";

    /// <summary>Extra break force (N) of a second hand's holding joint.</summary>
    public const float SecondHandBreakForceBonus = 250f;

    /// <summary>
    /// Builds <see cref="handRays"/>: 100 unit directions in palm space spiralling out from the palm's forward axis
    /// (ray 0) to about 72.6° off it, and sizes <see cref="rayHits"/> to match.
    /// </summary>
    public virtual void SetPalmRays()
    {
        handRays = new Vector3[PalmRayCount];
        for (var k = 0; k < PalmRayCount; k++)
        {
            var a = k * 0.98429203f;
            var r = MathF.Sqrt(MathF.Max(k * 525f, 0.0001f)) / MathF.PI;
            var turn = Quaternion.FromEuler(0f, 90f + MathF.Cos(a) * r, MathF.Sin(a) * r);
            handRays[k] = Vector3.Normalize(Vector3.Transform(-Vector3.UnitX, turn));
        }

        rayHits = new RaycastHit[PalmRayCount];
    }

    /// <summary>
    /// The palm-cone search: a sphere cast along every palm ray from just behind the palm, up to
    /// <paramref name="distance"/> metres against <paramref name="layerMask"/>; hits in front of the palm on grabbables
    /// this hand may grab (and equal to <paramref name="target"/> when one is given) count. The best hit has the
    /// smallest distance / <see cref="Grabbable.grabPriorityWeight"/> (ties keep the lower ray). Returns the mean
    /// palm-to-hit vector (world), or zero with no hit and no grabbable. While the hand is free, <see cref="grabPoint"/>
    /// is put on the best hit.
    /// </summary>
    public virtual Vector3 HandClosestHit(out RaycastHit closestHit, out Grabbable? grabbable, float distance, LayerMask layerMask, Grabbable? target = null)
    {
        closestGrabs.Clear();
        closestHits.Clear();
        closestHit = default;
        grabbable = null;
        if (!palmTransform.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return Vector3.Zero;
        }

        if (handRays.Length != PalmRayCount || rayHits.Length != PalmRayCount)
        {
            SetPalmRays();
        }

        var palm = palmTransform;
        var palmPosition = palm.Position;
        var palmRotation = palm.Rotation;
        var origin = palmPosition - palm.Forward * sphereCastRadius;
        if (!AnyCandidateNear(world, origin, distance + sphereCastRadius, layerMask, target))
        {
            return Vector3.Zero;
        }

        for (var k = 0; k < handRays.Length; k++)
        {
            var direction = Vector3.Transform(handRays[k], palmRotation);
            world.SphereCast(origin, sphereCastRadius, direction, out var hit, distance, layerMask, queryTriggerInteraction);
            rayHits[k] = hit;
            if (!hit.HasHit || palm.InverseTransformPoint(hit.Point).Z <= 0f)
            {
                continue;
            }

            var other = hit.Collider!.SceneObject;
            if (closestGrabs.Count > 0 && closestGrabs[^1].Exists() && other == closestGrabs[^1].SceneObject)
            {
                if (target is null)
                {
                    closestGrabs.Add(closestGrabs[^1]);
                    closestHits.Add(hit);
                }

                continue;
            }

            if (other.HasGrabbable(out var found) && CanGrab(found!) && (target is null || target == found))
            {
                closestGrabs.Add(found!);
                closestHits.Add(hit);
            }
        }

        if (closestGrabs.Count == 0)
        {
            return Vector3.Zero;
        }

        var best = 0;
        var bestScore = closestHits[0].Distance / closestGrabs[0].grabPriorityWeight;
        var sum = Vector3.Zero;
        for (var j = 0; j < closestHits.Count; j++)
        {
            sum += closestHits[j].Point - palmPosition;
            var score = closestHits[j].Distance / closestGrabs[j].grabPriorityWeight;
            if (score < bestScore)
            {
                bestScore = score;
                best = j;
            }
        }

        closestHit = closestHits[best];
        grabbable = closestGrabs[best];
        if (holdingObj is null && !grabbing && grabPoint is { } grip)
        {
            PlaceGrabPoint(grip, closestHit);
        }

        return sum / closestHits.Count;
    }

    private readonly ShapeCollider?[] _nearby = new ShapeCollider?[16];

    /// <summary>
    /// True unless no collider within <paramref name="radius"/> of <paramref name="origin"/> belongs to a grabbable this
    /// hand may grab: every cast of the palm search stays inside that sphere, so then none of them can count and the
    /// hundred casts are skipped. A full buffer counts as a candidate.
    /// </summary>
    private bool AnyCandidateNear(PhysicsWorld world, Vector3 origin, float radius, LayerMask layerMask, Grabbable? target)
    {
        var count = world.OverlapSphereNonAlloc(origin, radius, _nearby, layerMask, queryTriggerInteraction);
        var found = count == _nearby.Length;
        for (var i = 0; i < count && !found; i++)
        {
            found = _nearby[i] is { } collider && collider.SceneObject.HasGrabbable(out var grabbable)
                && CanGrab(grabbable!) && (target is null || target == grabbable);
        }

        Array.Clear(_nearby, 0, count);
        return found;
    }

    /// <summary>Puts <paramref name="grip"/> on <paramref name="hit"/>: a child of the hit's object, at the point, its up axis along the normal.</summary>
    protected static void PlaceGrabPoint(Transform grip, RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(grip);
        if (hit.Transform is { } node && node.Exists())
        {
            grip.SetParent(node);
        }

        grip.SetPositionAndRotation(hit.Point, Quaternion.FromToRotation(Vector3.UnitY, hit.Normal));
    }

    /// <summary>
    /// Makes the holding joint to <paramref name="grab"/> and stores it in <see cref="heldJoint"/>: a copy of the
    /// grabbable's <see cref="Grabbable.customGrabJoint"/> on its body, connected to the hand, or else a fixed joint
    /// on the hand with the settings of the scene resource "DefaultJoint", connected to the grabbable. Anchored at the
    /// origin; a second hand's joint is <see cref="SecondHandBreakForceBonus"/> stronger.
    /// </summary>
    public virtual PhysicsJoint? CreateJoint(Grabbable grab, float breakForce, float breakTorque)
    {
        ArgumentNullException.ThrowIfNull(grab);
        if (!grab.body.Exists() || body is not { } handBody)
        {
            return null;
        }

        var otherHands = 0;
        foreach (var holder in grab.heldBy)
        {
            if (holder != this)
            {
                otherHands++;
            }
        }

        if (otherHands == 1)
        {
            breakForce += SecondHandBreakForceBonus;
        }

        PhysicsJoint joint;
        if (grab.customGrabJoint.Exists())
        {
            var custom = grab.body.SceneObject.AddComponent<ConfigurableJoint>();
            custom.GetCopyOf(grab.customGrabJoint);
            custom.ConnectedBody = handBody;
            joint = custom;
        }
        else
        {
            var fixedJoint = SceneObject.AddComponent<FixedJoint>();
            if (DefaultJointTemplate() is { } template)
            {
                fixedJoint.CopySettingsFrom(template);
            }

            fixedJoint.ConnectedBody = grab.body;
            joint = fixedJoint;
        }

        joint.Anchor = Vector3.Zero;
        joint.BreakForce = breakForce;
        joint.BreakTorque = breakTorque;
        heldJoint = joint;
        return joint;
    }

    private FixedJoint? DefaultJointTemplate()
    {
        if (Runtime.Resources.Load<FixedJoint>(DefaultJointName) is { } resource && resource.Exists())
        {
            return resource;
        }

        VelmarReport.Once(this, "no default joint", $"No fixed-joint resource named \"{DefaultJointName}\"; hand '{Name}' holds with a plain fixed joint.");
        return null;
    }
}
