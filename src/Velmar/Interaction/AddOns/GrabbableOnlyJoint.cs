using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// Keeps a part (a drawer, a lever) frozen to another grabbable until the part itself is grabbed: a fixed joint to
/// <see cref="jointedGrabbable"/>'s body with the "DefaultJoint" settings, and the part put back at its recorded pose
/// in that grabbable's frame every frame after all updates. When the first hand grabs the part the joint goes; when
/// the last lets go the part snaps back and is welded again one physics step plus one frame later.
/// </summary>
public class GrabbableOnlyJoint : Component
{
    /// <summary>Scene setting (required): the object this part is frozen to.</summary>
    public Grabbable? jointedGrabbable;

    /// <summary>The part's own grabbable (found on the first frame when unset).</summary>
    public Grabbable? localGrabbable;

    /// <summary>The freeze joint while the part is not held.</summary>
    public FixedJoint? freezeJoint;

    /// <summary>The part's position in <see cref="jointedGrabbable"/>'s frame.</summary>
    public Vector3 localStartPosition;

    /// <summary>The part's rotation in <see cref="jointedGrabbable"/>'s frame.</summary>
    public Quaternion localStartRotation = Quaternion.Identity;

    private Routine _rejoin;

    /// <summary>First frame: listens to the part's grab and release, records its pose in the parent's frame and welds it.</summary>
    protected override void OnStart()
    {
        localGrabbable ??= GetComponent<Grabbable>();
        if (!localGrabbable.Exists() || !JointedBodyExists())
        {
            return;
        }

        localGrabbable.OnGrabEvent += OnGrab;
        localGrabbable.OnReleaseEvent += OnRelease;
        var frame = jointedGrabbable!.Transform;
        localStartPosition = frame.InverseTransformPoint(Transform.Position);
        localStartRotation = Quaternion.Normalize(Quaternion.Inverse(frame.Rotation) * Transform.Rotation);
        CreateJoint();
    }

    /// <summary>After all updates, while welded: the part is put back at its recorded pose in the parent's frame.</summary>
    protected override void OnLateUpdate()
    {
        if (freezeJoint.Exists() && JointedBodyExists())
        {
            SnapBack(moveBody: false);
        }
    }

    /// <summary>The part was grabbed: with exactly one hand on it, the weld goes.</summary>
    public void OnGrab(Hand hand, Grabbable? grab)
    {
        if (localGrabbable.Exists() && localGrabbable.HeldCount() == 1)
        {
            StopRoutine(_rejoin);
            if (freezeJoint.Exists())
            {
                Scene.Destroy(freezeJoint);
            }

            freezeJoint = null;
        }
    }

    /// <summary>The part was let go: with no hand left, it snaps back and is welded again one step plus one frame later.</summary>
    public void OnRelease(Hand hand, Grabbable? grab)
    {
        if (!localGrabbable.Exists() || localGrabbable.HeldCount() != 0 || !JointedBodyExists())
        {
            return;
        }

        SnapBack(moveBody: true);
        StopRoutine(_rejoin);
        _rejoin = Schedule(CreateJoint, Time.PhysicsStepLength + Time.FrameTime);
    }

    /// <summary>Welds the part to <see cref="jointedGrabbable"/>'s body: "DefaultJoint" settings, anchor at the origin, unbreakable.</summary>
    public void CreateJoint()
    {
        if (!JointedBodyExists() || freezeJoint.Exists())
        {
            return;
        }

        if (localGrabbable.Exists() && localGrabbable.HeldCount() > 0)
        {
            return;
        }

        freezeJoint = SceneObject.AddComponent<FixedJoint>();
        if (Runtime.Resources.Load<FixedJoint>(HandBase.DefaultJointName) is { } template && template.Exists())
        {
            freezeJoint.CopySettingsFrom(template);
        }

        freezeJoint.Anchor = Vector3.Zero;
        freezeJoint.BreakForce = float.PositiveInfinity;
        freezeJoint.BreakTorque = float.PositiveInfinity;
        freezeJoint.ConnectedBody = jointedGrabbable!.body;
    }

    private void SnapBack(bool moveBody)
    {
        var frame = jointedGrabbable!.Transform;
        var position = frame.TransformPoint(localStartPosition);
        var rotation = Quaternion.Normalize(frame.Rotation * localStartRotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (moveBody && localGrabbable.Exists() && localGrabbable.body is { } body && body.Exists())
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // A part whose parent object (or its body) is gone has nothing to be frozen to: said once, then left free.
    private bool JointedBodyExists()
    {
        if (jointedGrabbable.Exists() && jointedGrabbable.body.Exists())
        {
            return true;
        }

        VelmarReport.Once(this, "no jointed body", $"the jointed part '{SceneObject.Name}' has no jointedGrabbable with a body to be frozen to; it is left free.");
        return false;
    }
}
