using System.Numerics;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>Registration of bodies, colliders and joints as they are switched on and off, and the shape-to-collider map.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsJoint> _deferredJoints = [];
    // Every simulated shape by its id, with what the pair and contact filters need of its collider and body: read
    // here, the collider and body objects are not touched for a pair that is allowed, not a trigger pair, and keeps
    // touching. Kept up to date when a shape is mapped and when a collider's material or layer, or its body's detection
    // switch, changes (a trigger switch or a new body re-registers the collider, which maps its shapes again).
    private readonly Dictionary<ulong, ShapeEntry> _byShape = [];
    private int _nextColliderId;
    private int _nextBodyId;

    internal void RegisterBody(RigidBody body)
    {
        body.World = this;
        if (body.Id == 0)
        {
            body.Id = ++_nextBodyId;
        }

        var j = _world.CreateRigidBody();
        j.Tag = body;
        j.AffectedByGravity = false;

        // The default material; pairs with a material of their own are combined per contact.
        j.Friction = PhysicsMaterial.DefaultFriction;
        j.Restitution = 0f;
        body.J = j;
        body.Link = GetLink(body.Transform);
        body.Link.Body = body;
        _bodies.Add(body);
        if (body.Interpolation == RigidBodyInterpolation.Interpolate)
        {
            _interpolating.Add(body);
        }

        body.ApplySettingsToJitter();
        UpdateNesting(body);
        var below = new List<RigidBody>();
        body.SceneObject.GetComponentsInChildren(below);
        foreach (var other in below)
        {
            // Bodies below this one are nested now.
            if (other != body && other.J is not null && !other.IsNested)
            {
                UpdateNesting(other);
            }
        }

        // Colliders that were static (or on a body higher up) and now belong to this body move over.
        var found = new List<ShapeCollider>();
        body.SceneObject.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (c.Registered && c.FindBody() == body && c.Owner != body)
            {
                c.Detach();
                c.AttachTo(body);
            }
        }

        body.RebuildMass();
        body.HasStepPose = false;
        body.PullPoseFromNode(force: true);
        foreach (var joint in _joints)
        {
            // Joints that lost this body when it was switched off hold again.
            if (!joint.IsBuilt && (joint.SceneObject == body.SceneObject || joint.ConnectedBody == body))
            {
                DeferJoint(joint);
            }
        }

        RebuildDeferredJoints();
    }

    internal void UnregisterBody(RigidBody body)
    {
        if (body.J is not { } j)
        {
            return;
        }

        // Switched off or destroyed while the cameras render: its node keeps the true pose, not the drawn one.
        RestoreDrawn(body);
        var stillActive = body.SceneObject.ActiveInHierarchy && !body.SceneObject.IsDestroyed;
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders)
        {
            DropPairsOf(c);
            c.Detach();
        }

        body.J = null;
        foreach (var c in colliders)
        {
            if (stillActive && c.Registered && c.IsActiveAndEnabled)
            {
                // The body went but its colliders stay: they move to the next body up or become static.
                c.AttachToFoundHolder();
            }
        }

        foreach (var joint in _joints.ToArray())
        {
            if (joint.Uses(body))
            {
                joint.OnBodyRemoved(body);
            }
        }

        _world.Remove(j);
        body.J = null;
        _bodies.Remove(body);
        _interpolating.Remove(body);
        if (body.IsNested)
        {
            body.IsNested = false;
            _nested.Remove(body);
        }

        foreach (var other in _nested.ToArray())
        {
            UpdateNesting(other);
        }
        if (body.Link is { } link)
        {
            link.Body = null;
            ReleaseLinkIfUnused(link);
            body.Link = null;
        }
    }

    internal void RegisterCollider(ShapeCollider c)
    {
        c.World = this;
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }

        c.Registered = true;
        c.SceneObject.LayerChanged += c.OnLayerChanged;
        c.Link = GetLink(c.Transform);
        c.Link.Colliders.Add(c);
        c.AttachToFoundHolder();
    }

    internal void UnregisterCollider(ShapeCollider c)
    {
        if (!c.Registered)
        {
            return;
        }

        DropPairsOf(c);
        c.Detach();
        c.Registered = false;
        c.SceneObject.LayerChanged -= c.OnLayerChanged;
        if (c.Link is { } link)
        {
            link.Colliders.Remove(c);
            ReleaseLinkIfUnused(link);
            c.Link = null;
        }
    }

    internal void ForgetCollider(ShapeCollider c) => ForgetIgnores(c);

    internal void MapShape(Jitter2.Collision.Shapes.RigidBodyShape shape, ShapeCollider c) =>
        _byShape[shape.ShapeId] = new ShapeEntry(c, c.Id, c.Owner?.Id ?? 0, c.SceneObject.Layer, c.IsTrigger, c.Owner?.DetectCollisions ?? true, c.Material is not null);

    /// <summary>The collider's material or layer, or its body's detection switch, changed: its shapes' entries follow.</summary>
    internal void OnColliderChanged(ShapeCollider c)
    {
        if (c.Proxy is { } proxy && _byShape.ContainsKey(proxy.ShapeId))
        {
            MapShape(proxy, c);
        }

        if (c.StaticShapes is { } shapes)
        {
            foreach (var shape in shapes)
            {
                if (_byShape.ContainsKey(shape.ShapeId))
                {
                    MapShape(shape, c);
                }
            }
        }
    }

    internal void UnmapShape(Jitter2.Collision.Shapes.RigidBodyShape shape) => _byShape.Remove(shape.ShapeId);

    internal ShapeCollider? ColliderOf(IDynamicTreeProxy? proxy)
    {
        if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape)
        {
            return null;
        }

        switch (shape.RigidBody?.Tag)
        {
            case ShapeCollider own:
                return own;
            case RigidBody { SoleCollider: { } sole }:
                return sole;
        }

        return _byShape.TryGetValue(shape.ShapeId, out var entry) ? entry.Collider : null;
    }

    /// <summary>
    /// Moves every joint point held on <paramref name="body"/> by <paramref name="shift"/> (body frame), after its
    /// centre of mass moved by it: the simulation body sits at the centre of mass and joints hold points relative to it.
    /// </summary>
    internal void ShiftJointAnchors(RigidBody body, Vector3 shift)
    {
        foreach (var joint in _joints)
        {
            if (joint.Uses(body))
            {
                joint.ShiftAnchors(body.J!, shift);
            }
        }
    }

    internal JBody CreateStaticBody(object tag)
    {
        var j = _world.CreateRigidBody();
        j.Tag = tag;
        j.MotionType = Jitter2.Dynamics.MotionType.Static;
        j.AffectedByGravity = false;

        // The default material; pairs with a material of their own are combined per contact.
        j.Friction = PhysicsMaterial.DefaultFriction;
        j.Restitution = 0f;
        return j;
    }

    internal void RemoveJitterBody(JBody j) => _world.Remove(j);

    /// <summary>
    /// Refreshes a shape's bounds after it changed in place (queries read the tree directly). The broad phase keeps an
    /// enlarged box per shape; while the new bounds stay inside it, the shape need not be re-inserted.
    /// </summary>
    internal void RefreshProxy(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        var tree = _world.DynamicTree;
        var node = ((IDynamicTreeProxy)shape).NodePtr;
        var nodes = tree.Nodes;
        if ((uint)node < (uint)nodes.Length && nodes[node].Proxy == shape)
        {
            var box = shape.WorldBoundingBox;
            if (nodes[node].ExpandedBox.Contains(in box))
            {
                return;
            }
        }

        tree.Update(shape);
    }

    internal void DeferJoint(PhysicsJoint joint)
    {
        if (!_deferredJoints.Contains(joint))
        {
            _deferredJoints.Add(joint);
        }
    }

    internal void UndeferJoint(PhysicsJoint joint) => _deferredJoints.Remove(joint);

    private void RebuildDeferredJoints()
    {
        if (_deferredJoints.Count == 0)
        {
            return;
        }

        var joints = _deferredJoints.ToArray();
        _deferredJoints.Clear();
        foreach (var joint in joints)
        {
            if (joint.Exists())
            {
                joint.Rebuild();
            }
        }
    }

    internal void RegisterJoint(PhysicsJoint joint)
    {
        if (!_joints.Contains(joint))
        {
            _joints.Add(joint);
        }
    }

    internal void UnregisterJoint(PhysicsJoint joint) => _joints.Remove(joint);

    /// <summary>
    /// A simulated shape's collider with its id, its body's id (0 when static), its layer, whether it is a trigger,
    /// whether its body detects collisions, and whether it has a material of its own.
    /// </summary>
    private readonly record struct ShapeEntry(ShapeCollider Collider, int ColliderId, int OwnerId, int Layer, bool IsTrigger, bool Detects, bool HasMaterial);
}
