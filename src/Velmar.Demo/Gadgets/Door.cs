using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// A door on a limited hinge, read like a lever: every physics step it raises <see cref="OnMax"/> once on swinging
/// within <see cref="maxThreshold"/> of its +1 stop, <see cref="OnMin"/> once within <see cref="minThreshold"/> of its
/// −1 stop, and <see cref="OnMid"/> once on coming back within <see cref="midThreshold"/> of the middle. It remembers
/// its closed world pose from creation; <see cref="ClosedDoor"/> puts it back there and holds it (kinematic).
/// </summary>
public class Door : PhysicsGadgetHingeAngleReader, IGadgetEnds
{
    /// <summary>The door's body; the object's own when unset, taken at creation.</summary>
    public RigidBody? body;

    /// <summary>The world position at creation.</summary>
    public Vector3 closedPosition;

    /// <summary>The world rotation at creation.</summary>
    public Quaternion closedRotation = Quaternion.Identity;

    /// <summary>Scene setting: how near the −1 stop counts as at it, in value units.</summary>
    public float minThreshold = 0.05f;

    /// <summary>Scene setting: how near the middle counts as back in it, in value units.</summary>
    public float midThreshold = 0.05f;

    /// <summary>Scene setting: how near the +1 stop counts as at it, in value units.</summary>
    public float maxThreshold = 0.05f;

    /// <summary>Raised on arriving at the +1 stop.</summary>
    public SceneEvent OnMax = new();

    /// <summary>Raised on coming back to the middle from a stop.</summary>
    public SceneEvent OnMid = new();

    /// <summary>Raised on arriving at the −1 stop.</summary>
    public SceneEvent OnMin = new();

    /// <summary>At the −1 stop.</summary>
    public bool min = false;

    /// <summary>At the +1 stop.</summary>
    public bool max = false;

    /// <summary>In the middle (true at start).</summary>
    public bool mid = true;

    /// <summary><see cref="max"/> = true, <see cref="mid"/> = false, raises <see cref="OnMax"/>.</summary>
    public void Max()
    {
        max = true;
        mid = false;
        OnMax.Invoke();
    }

    /// <summary><see cref="mid"/> = false, <see cref="min"/> = true, raises <see cref="OnMin"/>.</summary>
    public void Min()
    {
        mid = false;
        min = true;
        OnMin.Invoke();
    }

    /// <summary><see cref="mid"/> = true, <see cref="min"/> = <see cref="max"/> = false, raises <see cref="OnMid"/>.</summary>
    public void Mid()
    {
        mid = true;
        min = false;
        max = false;
        OnMid.Invoke();
    }

    /// <summary>Back to <see cref="closedPosition"/> and <see cref="closedRotation"/>; the body becomes kinematic.</summary>
    public void ClosedDoor()
    {
        if (body.Exists())
        {
            // Still and kinematic first: the pose written next is where the body is held (a kinematic body goes on at
            // the velocity it has).
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.Rotation = closedRotation;
            body.Position = closedPosition;
        }

        Transform.SetPositionAndRotation(closedPosition, closedRotation);
    }

    /// <summary>Creation: the body (when unset) and the closed world pose.</summary>
    protected override void OnCreate()
    {
        if (!body.Exists())
        {
            body = GetComponent<RigidBody>();
        }

        closedPosition = Transform.Position;
        closedRotation = Transform.Rotation;
    }

    /// <summary>Every physics step: the stop and middle rules, in order, each on a fresh reading.</summary>
    protected override void OnPhysicsStep() => GadgetEnds.Step(this, minThreshold, midThreshold, maxThreshold, freshReadings: true);

    bool IGadgetEnds.AtMin => min;

    bool IGadgetEnds.AtMax => max;

    bool IGadgetEnds.AtMid => mid;
}
