using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

public partial class PlacePoint
{
    /// <summary>
    /// First frame: takes the sphere collider as <see cref="col"/> (radius <see cref="placeRadius"/>, a trigger),
    /// defaults <see cref="placedOffset"/> to the point's node, places <see cref="startPlaced"/> and starts the
    /// highlight check. A point without a sphere collider says so once and never accepts anything.
    /// </summary>
    protected override void OnStart()
    {
        col = GetComponent<SphereCollider>();
        if (!col.Exists())
        {
            VelmarReport.Once(this, "no trigger", $"the place point '{SceneObject.Name}' has no sphere collider for its trigger; it accepts nothing.");
            return;
        }

        col.Radius = placeRadius;
        col.IsTrigger = true;
        if (!placedOffset.Exists())
        {
            placedOffset = Transform;
        }

        _ready = true;
        SetStartPlaced();
        StartRoutine(CheckHighlight());
    }

    /// <summary>
    /// Whether <paramref name="grabbable"/> may be placed here: nothing placed yet, held when <see cref="heldPlaceOnly"/>,
    /// the <see cref="matchTarget"/> when set, then the block list refuses and the allow list accepts by case-sensitive
    /// substring of the object's name (both empty: accepted; a block list alone accepts nothing).
    /// </summary>
    public virtual bool CanPlace(Grabbable grabbable)
    {
        if (!_ready || !IsActiveAndEnabled || !grabbable.Exists() || placedObject is not null)
        {
            return false;
        }

        if (heldPlaceOnly && grabbable.HeldCount(true) == 0)
        {
            return false;
        }

        if (matchTarget.Exists() && matchTarget != grabbable)
        {
            return false;
        }

        if (placeNames.Length == 0 && blacklistNames.Length == 0)
        {
            return true;
        }

        var name = grabbable.SceneObject.Name;
        foreach (var blocked in blacklistNames)
        {
            if (name.Contains(blocked ?? "", StringComparison.Ordinal))
            {
                return false;
            }
        }

        foreach (var allowed in placeNames)
        {
            if (name.Contains(allowed ?? "", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Places <paramref name="grabbable"/> when nothing is placed: takes it from another point, lets the hands go
    /// (<see cref="forcePlace"/> with <see cref="forceHandRelease"/>), snaps it and its body to
    /// <see cref="placedOffset"/>, holds it kinematic or jointed, ends the highlight, fires
    /// <see cref="OnPlaceEvent"/> then <see cref="OnPlace"/>, stops it, and applies the parent and on-place options.
    /// </summary>
    public virtual void Place(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (placedObject is not null || !placedOffset.Exists())
        {
            return;
        }

        if (grabbable.placePoint is { } other && other != this)
        {
            other.Remove(grabbable);
        }

        _placedObject = grabbable;
        grabbable.placePoint = this;
        // placedObject is already set, so the releases this causes do not place the object a second time.
        if (forcePlace && forceHandRelease && grabbable.HeldCount(true) > 0)
        {
            grabbable.ForceHandsRelease();
        }

        originParent = grabbable.Transform.Parent;
        var position = placedOffset.Position;
        var rotation = placedOffset.Rotation;
        grabbable.Transform.SetPositionAndRotation(position, rotation);
        var body = grabbable.body;
        if (body.Exists())
        {
            body.Position = position;
            body.Rotation = rotation;
            placedObjDetectionMode = body.CollisionDetectionMode;
            if (!makePlacedKinematic)
            {
                if (placedJointLink.Exists())
                {
                    joint = placedJointLink.SceneObject.AddComponent<FixedJoint>();
                    joint.ConnectedBody = body;
                    joint.BreakForce = jointBreakForce;
                    joint.BreakTorque = jointBreakForce;
                    joint.MassScale = 1f;
                    joint.ConnectedMassScale = 1f;
                    joint.EnableCollision = false;
                    joint.EnablePreprocessing = false;
                }
            }
            else
            {
                body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                body.IsKinematic = true;
            }
        }

        StopHighlight(grabbable);
        placePosition = grabbable.Transform.Position;
        _onPlaceEvent.Raise(this, grabbable);
        OnPlace.Invoke();
        if (body.Exists() && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        if (parentOnPlace && grabbable.Exists())
        {
            grabbable.Transform.SetParent(Transform);
        }

        if (disableGrabOnPlace && grabbable.Exists())
        {
            grabbable.Enabled = false;
        }

        if (disableObjectOnPlace && grabbable.Exists())
        {
            grabbable.SceneObject.SetActive(false);
        }

        if (destroyObjectOnPlace && grabbable.Exists())
        {
            Scene.Destroy(grabbable.SceneObject);
        }
    }

    /// <summary>
    /// Takes the placed object out (callers pass the placed object): gives back its body's kinematics and detection
    /// mode and, unless a hand that parents it on grab is taking it, its parent from before; fires
    /// <see cref="OnRemoveEvent"/> then <see cref="OnRemove"/>; highlights it again while it is still inside; drops the joint.
    /// </summary>
    public virtual void Remove(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (placedObject is null)
        {
            return;
        }

        var body = grabbable.body;
        if (body.Exists())
        {
            if (makePlacedKinematic)
            {
                body.IsKinematic = false;
            }

            body.CollisionDetectionMode = placedObjDetectionMode;
        }

        if (parentOnPlace && !grabbable.beingDestroyed && grabbable.Exists()
            && (!grabbable.parentOnGrab || (grabbable.HeldCount(true) == 0 && !grabbable.BeingGrabbed())))
        {
            grabbable.Transform.SetParent(originParent.Exists() ? originParent : null);
        }

        _onRemoveEvent.Raise(this, grabbable);
        OnRemove.Invoke();
        // The object just taken out is highlighted again while it is inside (still counted as placed here, so a
        // force-placing point does not take it straight back); the check routine or the trigger exit clears it.
        if (!grabbable.beingDestroyed && grabbable.Exists())
        {
            Highlight(grabbable);
        }

        var placed = _placedObject;
        _placedObject = null;
        if (grabbable.placePoint == this && highlightingObj != grabbable)
        {
            grabbable.placePoint = null;
        }

        _lastPlacedObject = placed;
        if (joint.Exists())
        {
            Scene.Destroy(joint);
        }

        joint = null;
    }

    /// <summary>Removes whatever is placed (for scene bindings).</summary>
    public void Remove()
    {
        if (placedObject is { } placed)
        {
            Remove(placed);
        }
    }

    /// <summary>
    /// Highlights <paramref name="grabbable"/> when nothing is highlighted and no other object is placed: registers the point on it, fires
    /// <see cref="OnHighlightEvent"/> then <see cref="OnHighlight"/>, and with <see cref="forcePlace"/> places it at once.
    /// </summary>
    public virtual void Highlight(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        // A placed object keeps the point: another one is neither highlighted nor placed until it comes out.
        if (highlightingObj is not null || (placedObject is { } placed && placed != grabbable))
        {
            return;
        }

        grabbable.placePoint = this;
        _highlightingObj = grabbable;
        _onHighlightEvent.Raise(this, grabbable);
        OnHighlight.Invoke();
        if (placedObject is null && forcePlace)
        {
            Place(grabbable);
        }
    }

    /// <summary>
    /// Ends the highlight when something is highlighted and either an object is placed or the highlighted one no
    /// longer overlaps: fires <see cref="OnStopHighlightEvent"/> then <see cref="OnStopHighlight"/>, and unregisters
    /// the point from <paramref name="grabbable"/> when nothing is placed.
    /// </summary>
    public virtual void StopHighlight(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (highlightingObj is null || (placedObject is null && IsOverlapping()))
        {
            return;
        }

        _highlightingObj = null;
        _onStopHighlightEvent.Raise(this, grabbable);
        OnStopHighlight.Invoke();
        if (placedObject is null && grabbable.placePoint == this)
        {
            grabbable.placePoint = null;
        }
    }

    /// <summary>Places <see cref="startPlaced"/> when set (called on the first frame).</summary>
    public virtual void SetStartPlaced()
    {
        if (startPlaced.Exists())
        {
            startPlaced.placePoint = this;
            Place(startPlaced);
        }
    }

    /// <summary>A joint on the point's own object broke: whatever is placed is taken out.</summary>
    protected override void OnJointBreak(float breakForce)
    {
        if (placedObject is { } placed)
        {
            Remove(placed);
        }
    }

    /// <summary>
    /// Whether a collider of the highlighted object's body lies within <see cref="placeRadius"/> of the point (its
    /// position plus the trigger's centre offset as a world vector), on the grabbable layers.
    /// </summary>
    public bool IsOverlapping()
    {
        var target = highlightingObj;
        if (target is null || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return false;
        }

        var centre = Transform.Position + (col.Exists() ? col.Center : Vector3.Zero);
        var count = world.OverlapSphereNonAlloc(centre, placeRadius, _overlaps, Scene.Layers.GetMask(Hand.grabbableLayers));
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var collider = _overlaps[i];
            if (collider.Exists() && target.body.Exists() && collider.AttachedRigidBody == target.body)
            {
                found = true;
            }

            _overlaps[i] = null;
        }

        return found;
    }

    // Clears a highlight whose trigger exit was missed, every 0.2 s of real time.
    private IEnumerator<Wait> CheckHighlight()
    {
        while (true)
        {
            if (highlightingObj is { } highlighted && placedObject is null && !IsOverlapping())
            {
                StopHighlight(highlighted);
            }

            yield return Wait.RealSeconds(0.2f);
        }
    }
}
