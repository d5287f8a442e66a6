using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

public abstract partial class GrabbableBase
{
    /// <summary>The error logged (with the object's name between) for a grabbable without a physics body.</summary>
    public const string MissingBodyMessage = "RIGIDBODY MISSING FROM GRABBABLE: ";

    /// <summary>
    /// Base set-up at creation: moves the object off "Default" (or an unnamed layer) onto "Grabbable", finds the body
    /// (logging an error when there is none), and records the layer, parent, body settings and colliders.
    /// </summary>
    protected override void OnCreate()
    {
        MoveOffDefaultLayer(SceneObject);
        if (!body.Exists())
        {
            body = GetComponent<RigidBody>() ?? SceneObject.GetComponentInParent<RigidBody>();
        }

        if (!body.Exists())
        {
            Log.Error(MissingBodyMessage + Name + " \nPlease add/attach a rigidbody", this);
        }

        originalLayer = SceneObject.Layer;
        originalParent = body.Exists() ? body.Transform.Parent : Transform.Parent;
        if (body.Exists())
        {
            detectionMode = body.CollisionDetectionMode;
            startInterpolation = body.Interpolation;
            grabColliders.Clear();
            body.SceneObject.GetComponentsInChildren(grabColliders, includeInactive: true);
        }

        wasIsGrabbable = isGrabbable;
    }

    /// <summary>At the first frame: finds or adds the pose combiner and registers every saved pose of this grabbable.</summary>
    protected override void OnStart()
    {
        poseCombiner ??= GetComponent<GrabbablePoseCombiner>() ?? SceneObject.AddComponent<GrabbablePoseCombiner>();
        RegisterPoses(Transform, true);
    }

    /// <summary>Every physics step: records the body's pose while held or being grabbed.</summary>
    protected override void OnPhysicsStep()
    {
        // Also while being grabbed: the grab time reads the motion since the last record, which would otherwise
        // measure from wherever the object was last held.
        if ((heldBy.Count > 0 || beingGrabbed) && body.Exists())
        {
            lastCenterOfMassPos = body.Position;
            lastCenterOfMassRot = body.Rotation;
        }

        wasIsGrabbable = isGrabbable;
    }

    /// <summary>When switched off: the collision-ignore routine stops.</summary>
    protected override void OnDisable()
    {
        StopRoutine(resetLayerRoutine);
        resetLayerRoutine = default;
    }

    /// <summary>The pose combiner when it holds at least one pose.</summary>
    public bool GetSavedPose(out GrabbablePoseCombiner? combiner)
    {
        combiner = poseCombiner.Exists() && poseCombiner.PoseCount() > 0 ? poseCombiner : null;
        return combiner is not null;
    }

    /// <summary>True when the pose combiner holds at least one pose.</summary>
    public bool HasCustomPose() => GetSavedPose(out _);

    /// <summary>The layer at creation.</summary>
    public int GetOriginalLayer() => originalLayer;

    /// <summary>
    /// Moves every registered child collider on <paramref name="oldLayer"/> to <paramref name="newLayer"/>, then the
    /// node and every descendant on <paramref name="oldLayer"/>.
    /// </summary>
    public void SetLayerRecursive(Transform node, int oldLayer, int newLayer)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var child in grabChildren)
        {
            if (child.Exists() && child.SceneObject.Layer == oldLayer)
            {
                child.SceneObject.Layer = newLayer;
            }
        }

        SetLayerOf(node, oldLayer, newLayer);
    }

    /// <summary>As <see cref="SetLayerRecursive(Transform, int, int)"/> with the node's current layer as the old one.</summary>
    public void SetLayerRecursive(Transform node, int newLayer)
    {
        ArgumentNullException.ThrowIfNull(node);
        SetLayerRecursive(node, node.SceneObject.Layer, newLayer);
    }

    /// <summary>Switches collision off (on) between the hand's colliders and every collider of this grabbable.</summary>
    public void IgnoreHand(Hand hand, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(hand);
        foreach (var collider in grabColliders)
        {
            if (collider.Exists())
            {
                hand.HandIgnoreCollider(collider, ignore);
            }
        }
    }

    /// <summary>Registers a child collider once.</summary>
    public void SetGrabbableChild(GrabbableChild child)
    {
        if (child.Exists() && !grabChildren.Contains(child))
        {
            grabChildren.Add(child);
        }
    }

    /// <summary>
    /// Starts the collision-ignore routine: the hand ignores this grabbable for <paramref name="time"/> seconds of game
    /// time. Only one runs per grabbable: starting one stops the previous, which then never re-enables its hand.
    /// </summary>
    public void IgnoreHandCollision(float time, Hand hand)
    {
        StopRoutine(resetLayerRoutine);
        resetLayerRoutine = default;
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        resetLayerRoutine = StartRoutine(IgnoreHandCollisionRoutine(time, hand));
    }

    private IEnumerator<Wait> IgnoreHandCollisionRoutine(float time, Hand hand)
    {
        IgnoreHand(hand, true);
        yield return Wait.Seconds(time);
        if (hand.Exists())
        {
            IgnoreHand(hand, false);
        }

        resetLayerRoutine = default;
    }

    /// <summary>Moves <paramref name="obj"/> from "Default" or an unnamed layer onto "Grabbable" (reported once when the scene has no such layer).</summary>
    internal static void MoveOffDefaultLayer(SceneObject obj)
    {
        var layers = obj.Scene.Layers;
        var current = obj.Layer;
        if (current != 0 && layers.LayerToName(current).Length > 0)
        {
            return;
        }

        var grabbable = layers.NameToLayer(Hand.grabbableLayerNameDefault);
        if (grabbable < 0)
        {
            if (obj.GetComponent<Component>() is { } context)
            {
                VelmarReport.Once(context, "no grabbable layer", $"The scene has no layer named \"{Hand.grabbableLayerNameDefault}\"; '{obj.Name}' stays on its layer.");
            }

            return;
        }

        obj.Layer = grabbable;
    }

    private static void SetLayerOf(Transform node, int oldLayer, int newLayer)
    {
        if (node.SceneObject.Layer == oldLayer)
        {
            node.SceneObject.Layer = newLayer;
        }

        foreach (var child in node.Children)
        {
            SetLayerOf(child, oldLayer, newLayer);
        }
    }

    private void RegisterPoses(Transform node, bool isRoot)
    {
        // A subtree that carries a different grabbable keeps its poses for itself.
        if (!isRoot && node.SceneObject.GetComponent<Grabbable>() is { } other && other != this)
        {
            return;
        }

        foreach (var component in node.SceneObject.Components)
        {
            if (component is GrabbablePose pose && !component.IsDestroyed)
            {
                poseCombiner!.AddPose(pose);
            }
        }

        foreach (var child in node.Children)
        {
            RegisterPoses(child, false);
        }
    }
}
