using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.AddOns;

public partial class Stabber
{
    /// <summary>
    /// One check: overlaps the blade volume, lets every stuck stabbable that is no longer inside come out, and, when
    /// fewer than <see cref="maxStabs"/> are stuck (tested once), counts every new candidate the stabbable allows.
    /// Candidates that left before sticking are forgotten, so they count again from zero.
    /// </summary>
    public virtual void CheckStabArea()
    {
        if (!_ready || !stabCapsule.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        var buffer = resultsNonAlloc ??= new ShapeCollider?[25];
        var (a, b, radius) = BladeVolume(stabCapsule);
        world.OverlapCapsuleNonAlloc(a, b, radius, buffer, stabbableLayers);
        _found.Clear();
        for (var i = 0; i < buffer.Length; i++)
        {
            var collider = buffer[i];
            if (collider.Exists() && collider.SceneObject != SceneObject
                && collider.SceneObject.CanGetComponent<Stabbable>(out var stab) && stab.SceneObject != SceneObject)
            {
                _found.Add(stab);
            }
        }

        var list = stabbed ??= [];
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count && !_found.Contains(list[i]))
            {
                OnStabbableExit(list[i]);
            }
        }

        if (list.Count < maxStabs)
        {
            for (var i = 0; i < _found.Count; i++)
            {
                var stab = _found[i];
                if (!list.Contains(stab) && stab.CanStab(this))
                {
                    OnStabbableEnter(stab);
                }
            }
        }

        Array.Clear(buffer);
        var counts = stabbedFrames ??= [];
        _forget.Clear();
        foreach (var key in counts.Keys)
        {
            if (!list.Contains(key) && !_found.Contains(key))
            {
                _forget.Add(key);
            }
        }

        foreach (var key in _forget)
        {
            counts.Remove(key);
        }
    }

    /// <summary>
    /// A candidate was found in the blade volume: counted, and on the third count stuck: listed, jointed with this
    /// stabber's motions and damping, contacts dropped, both bodies woken, then the stabbable's start events, the
    /// stabber's, and (with <see cref="Stabbable.parentOnStab"/>) the body carried by <see cref="grabbable"/>.
    /// </summary>
    public virtual void OnStabbableEnter(Stabbable stab)
    {
        ArgumentNullException.ThrowIfNull(stab);
        var counts = stabbedFrames ??= [];
        counts[stab] = counts.TryGetValue(stab, out var seen) ? seen + 1 : 1;
        if (counts[stab] <= 2)
        {
            return;
        }

        if (!stab.body.Exists() || !_body.Exists())
        {
            VelmarReport.Once(stab, "no body", $"the stabbable '{stab.SceneObject.Name}' has no body to be stuck to; it is skipped.");
            return;
        }

        (stabbed ??= []).Add(stab);
        var joint = SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = stab.body;
        Configure(joint, stab.positionDamper * positionDampeningMultiplyer, stab.rotationDamper * rotationDampeningMultiplyer);
        // Dropping the blade's current contacts lets it sink into the stabbable instead of being pushed out.
        _body.DetectCollisions = false;
        _body.DetectCollisions = true;
        stab.body.WakeUp();
        _body.WakeUp();
        (stabbedJoints ??= []).Add(joint);
        stab.OnStab(this);
        _startStabEvent.Raise(this, stab);
        if (stab.parentOnStab && grabbable.Exists() && stab.body.Exists())
        {
            grabbable.AddJointedBody(stab.body);
        }
    }

    /// <summary>
    /// A stuck stabbable left the blade volume: its joint goes, then the stabbable's end events, the count is
    /// forgotten, the stabber's end events, and (with <see cref="Stabbable.parentOnStab"/>) the body leaves
    /// <see cref="grabbable"/>'s carried bodies.
    /// </summary>
    public virtual void OnStabbableExit(Stabbable stab)
    {
        ArgumentNullException.ThrowIfNull(stab);
        if (!DropJoint(stab))
        {
            return;
        }

        stab.OnEndStab(this);
        stabbedFrames?.Remove(stab);
        _endStabEvent.Raise(this, stab);
        if (stab.parentOnStab && grabbable.Exists() && stab.body is { } body)
        {
            grabbable.RemoveJointedBody(body);
        }
    }

    // A stabbed object (or its body) that no longer exists lets go of its joint without events: there is no one
    // left to tell, and its handlers would run on a destroyed object.
    private void ReleaseVanished()
    {
        var list = stabbed;
        if (list is null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            var stab = list[i];
            if (stab.Exists() && stab.body.Exists())
            {
                continue;
            }

            var body = stab.body;
            DropJoint(stab);
            stabbedFrames?.Remove(stab);
            if (grabbable.Exists() && body is not null)
            {
                grabbable.RemoveJointedBody(body);
            }
        }
    }

    private bool DropJoint(Stabbable stab)
    {
        var list = stabbed;
        var index = list?.IndexOf(stab) ?? -1;
        if (list is null || index < 0)
        {
            return false;
        }

        list.RemoveAt(index);
        if (stabbedJoints is { } joints && index < joints.Count)
        {
            var joint = joints[index];
            joints.RemoveAt(index);
            if (joint.Exists())
            {
                Scene.Destroy(joint);
            }
        }

        return true;
    }

    private void Configure(ConfigurableJoint joint, float position, float rotation)
    {
        var drive = new JointDrive(0f, position, float.MaxValue);
        var angularDrive = new JointDrive(0f, rotation, float.MaxValue);
        joint.SecondaryAxis = axis;
        joint.XMotion = xMotion;
        joint.YMotion = yMotion;
        joint.ZMotion = zMotion;
        joint.AngularXMotion = angularXMotion;
        joint.AngularYMotion = angularYMotion;
        joint.AngularZMotion = angularZMotion;
        joint.LinearLimit = new SoftJointLimit(limit);
        joint.LinearLimitSpring = new SoftJointLimitSpring(0f, position);
        joint.XDrive = drive;
        joint.YDrive = drive;
        joint.ZDrive = drive;
        joint.AngularXLimitSpring = new SoftJointLimitSpring(0f, rotation);
        joint.AngularYZLimitSpring = new SoftJointLimitSpring(0f, rotation);
        joint.AngularXDrive = angularDrive;
        joint.AngularYZDrive = angularDrive;
        joint.EnableCollision = false;
    }

    /// <summary>
    /// The blade volume of <paramref name="capsule"/> as world sphere centres and radius: the radius scaled by the
    /// larger off-axis scale, the half length by the axis scale, around the capsule's world bounds centre.
    /// </summary>
    public static (Vector3 A, Vector3 B, float Radius) BladeVolume(CapsuleCollider capsule)
    {
        ArgumentNullException.ThrowIfNull(capsule);
        var scale = capsule.Transform.LossyScale;
        var d = Math.Clamp(capsule.Direction, 0, 2);
        var axisScale = d == 0 ? scale.X : d == 1 ? scale.Y : scale.Z;
        var radiusScale = d == 0 ? MathF.Max(scale.Y, scale.Z) : d == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        var r = capsule.Radius * MathF.Abs(radiusScale);
        var h = capsule.Height * MathF.Abs(axisScale) * 0.5f;
        var e = h > r ? h - r : 0f;
        var unit = d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var a = Vector3.Transform(unit, capsule.Transform.Rotation);
        var c = capsule.Bounds.Center;
        return (c + a * e, c - a * e, r);
    }
}
