using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

public partial class Grabbable
{
    private readonly List<GrabbableChild> _addedChildren = [];

    /// <summary>
    /// Set-up at creation: child colliders get a <see cref="GrabbableChild"/> (when <see cref="makeChildrenGrabbable"/>),
    /// then the base set-up, then the jointed bodies' parents are recorded.
    /// </summary>
    protected override void OnCreate()
    {
        if (makeChildrenGrabbable)
        {
            MakeChildrenGrabbable();
        }

        base.OnCreate();
        jointedParents.Clear();
        jointedGrabbables.Clear();
        foreach (var jointed in jointedBodies)
        {
            jointedParents.Add(jointed.Exists() ? jointed.Transform.Parent : null);
            if (jointed.Exists() && jointed.GetComponent<Grabbable>() is { } carried)
            {
                jointedGrabbables.Add(carried);
            }
        }

        lastUpdateTime = Time.RealTime;
    }

    /// <summary>Every physics step: the base bookkeeping, then the time stamp.</summary>
    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        lastUpdateTime = Time.RealTime;
    }

    /// <summary>
    /// Every frame: a held object moving freely is carried along its velocity toward its grip in each holding hand for
    /// the real time since the last step or frame (see <see cref="SmoothHeld"/>), then the time stamp is taken.
    /// </summary>
    protected override void OnUpdate()
    {
        var now = Time.RealTime;
        if (CanSmoothHeld())
        {
            SmoothHeld(now);
        }

        lastUpdateTime = now;
    }

    /// <summary>A trigger volume was entered: a place point that may take it is highlighted.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (placePoint is null && other.SceneObject.GetComponent<PlacePoint>() is { } point && point.Exists() && point.CanPlace(this))
        {
            point.Highlight(this);
        }
    }

    /// <summary>A trigger volume was left: the point it highlights stops, unless it is placed there.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (placePoint is { } point && other.SceneObject.GetComponent<PlacePoint>() == point && point.placedObject != this)
        {
            point.StopHighlight(this);
        }
    }

    /// <summary>Destroyed: every holding hand lets go by force; added child markers go; a place point lets go.</summary>
    protected override void OnDestroy()
    {
        beingDestroyed = true;
        if (heldBy.Count > 0)
        {
            ForceHandsRelease();
        }

        MakeChildrenUngrabbable();
        StopRoutine(resetLayerRoutine);
        resetLayerRoutine = default;
        if (placePoint is { } point)
        {
            point.Remove(this);
        }
    }

    /// <summary>
    /// Gives every descendant with a solid collider and no <see cref="Grabbable"/>, <see cref="GrabbableChild"/> or
    /// <see cref="PlacePoint"/> a <see cref="GrabbableChild"/> pointing here; the walk stops below a node that carries
    /// its own grabbable.
    /// </summary>
    public void MakeChildrenGrabbable()
    {
        foreach (var child in Transform.Children)
        {
            AddChildMarkers(child);
        }
    }

    /// <summary>Removes the <see cref="GrabbableChild"/> components <see cref="MakeChildrenGrabbable"/> added.</summary>
    public void MakeChildrenUngrabbable()
    {
        foreach (var child in _addedChildren)
        {
            if (child.Exists())
            {
                grabChildren.Remove(child);
                Scene.Destroy(child);
            }
        }

        _addedChildren.Clear();
    }

    /// <summary>Switches collision between every collider of this grabbable and <paramref name="collider"/> off (on).</summary>
    public void IgnoreColliders(ShapeCollider collider, bool ignore = true)
    {
        if (!collider.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        foreach (var own in grabColliders)
        {
            if (own.Exists())
            {
                world.IgnoreCollision(own, collider, ignore);
            }
        }
    }

    /// <summary>Sets <see cref="parentOnGrab"/>.</summary>
    public void SetParentOnGrab(bool flag) => parentOnGrab = flag;

    /// <summary>Destroys the grabbable's object.</summary>
    public void DoDestroy() => Scene.Destroy(SceneObject);

    /// <summary>Objects its contact counter reports in contact.</summary>
    public int CollisionCount() => collisionTracker.collisionCount;

    /// <summary>The hands holding the grabbables among its jointed bodies.</summary>
    public int JointedCollisionCount()
    {
        var count = 0;
        foreach (var carried in jointedGrabbables)
        {
            if (carried.Exists())
            {
                count += carried.HeldCount(true);
            }
        }

        return count;
    }

    /// <summary>The body's displacement (m) since the last recorded physics step while held: the recorded position minus the current one.</summary>
    public Vector3 GetVelocity() => body.Exists() ? lastCenterOfMassPos - body.Position : Vector3.Zero;

    /// <summary>
    /// The turn since the last recorded physics step while held, as an angular velocity (rad/s) along its axis:
    /// angle × (1 / step length) / 1.2.
    /// </summary>
    public Vector3 GetAngularVelocity()
    {
        if (!body.Exists())
        {
            return Vector3.Zero;
        }

        var delta = Quaternion.Inverse(lastCenterOfMassRot) * body.Rotation;
        delta.ToAngleAxis(out var degrees, out var axis);
        if (degrees > 180f)
        {
            degrees -= 360f;
        }

        var step = Time.PhysicsStepLength;
        return step > 0f ? axis * (degrees * MathX.Deg2Rad * (1f / step) / 1.2f) : Vector3.Zero;
    }

    /// <summary>
    /// Adds a body that moves with this grabbable; while it is held and re-parented, the body (or the grabbable it
    /// carries, when nobody holds that) joins it under the hand's parent.
    /// </summary>
    public void AddJointedBody(RigidBody jointed)
    {
        ArgumentNullException.ThrowIfNull(jointed);
        var carried = jointed.GetComponent<Grabbable>();
        jointedBodies.Add(jointed);
        jointedParents.Add(carried is not null ? carried.originalParent : jointed.Transform.Parent);
        if (carried is not null && !jointedGrabbables.Contains(carried))
        {
            jointedGrabbables.Add(carried);
        }

        var parent = body.Exists() ? body.Transform.Parent : Transform.Parent;
        if (parent == originalParent)
        {
            return;
        }

        if (carried is not null)
        {
            if (carried.heldBy.Count == 0)
            {
                carried.Transform.SetParent(parent);
                carried.heldBodyJointed = true;
            }
        }
        else
        {
            jointed.Transform.SetParent(parent);
        }
    }

    /// <summary>Removes a jointed body, returning it (or the grabbable it carries, when nobody holds it) to its parent.</summary>
    public void RemoveJointedBody(RigidBody jointed)
    {
        var index = jointedBodies.IndexOf(jointed);
        if (index < 0)
        {
            return;
        }

        if (jointed.Exists())
        {
            if (jointed.GetComponent<Grabbable>() is { } carried)
            {
                if (carried.heldBy.Count == 0)
                {
                    carried.Transform.SetParent(carried.originalParent.Exists() ? carried.originalParent : null);
                }

                carried.heldBodyJointed = false;
                jointedGrabbables.Remove(carried);
            }
            else if (index < jointedParents.Count)
            {
                var parent = jointedParents[index];
                jointed.Transform.SetParent(parent.Exists() ? parent : null);
            }
        }

        jointedBodies.RemoveAt(index);
        if (index < jointedParents.Count)
        {
            jointedParents.RemoveAt(index);
        }
    }

    private void AddChildMarkers(Transform node)
    {
        var obj = node.SceneObject;
        if (obj.GetComponent<Grabbable>() is not null)
        {
            return;
        }

        if (obj.GetComponent<GrabbableChild>() is null && obj.GetComponent<PlacePoint>() is null && HasSolidCollider(obj))
        {
            var child = obj.AddComponent<GrabbableChild>();
            child.grabParent = this;
            _addedChildren.Add(child);
        }

        foreach (var grandChild in node.Children)
        {
            AddChildMarkers(grandChild);
        }
    }

    private static bool HasSolidCollider(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is ShapeCollider { IsTrigger: false } && !component.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
