using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// The rigid-body world of one scene: bodies, colliders and joints of the scene's objects, the layer collision matrix,
/// per-pair collision ignores, the queries, and the contact, trigger and joint-break notifications. The engine steps it
/// once per fixed physics step after every component's physics-step handler, single-threaded and in deterministic
/// mode, so the same scene and input give the same poses bit for bit. Get it with <c>scene.Physics()</c>.
/// </summary>
/// <remarks>
/// Poses are synchronised both ways at once: writing a node's pose (or an ancestor's) teleports its body and collider
/// shapes before the next query or step, and writing a body's pose moves its node immediately. After each step the
/// bodies that moved write their poses to their nodes.
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem, IWorldRaycaster
{
    /// <summary>The smallest mass a body reports; lower values (0 included) are raised to this.</summary>
    public const float MinimumMass = 1e-7f;

    /// <summary>The smallest mass the solver works with, so that a near-massless body stays stable when jointed or pressed.</summary>
    public const float MinimumSimulatedMass = 1e-3f;

    private readonly World _world;
    private readonly uint[] _collisionMatrix = new uint[32];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<RigidBody> _drawnInterpolated = [];
    private readonly List<PhysicsJoint> _joints = [];
    private readonly List<PhysicsJoint> _deferredJoints = [];
    private readonly Dictionary<Transform, NodeLink> _links = new(ReferenceEqualityComparer.Instance);
    private readonly List<NodeLink> _dirtyLinks = [];
    private readonly List<ShapeCollider> _dirtyColliders = [];
    private readonly List<RigidBody> _massDirty = [];
    private readonly Dictionary<ulong, ShapeCollider> _byShape = [];
    private bool _bodyOrderDirty;
    private int _nextColliderId;
    private int _nextBodyId;
    private NodeLink? _ownWrite;
    private bool _syncing;

    /// <summary>Creates the world of <paramref name="scene"/> and registers it as the scene's ray service.</summary>
    public PhysicsWorld(Scene scene)
        : base(scene)
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = Jitter2.LinearMath.JVector.Zero,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.NarrowPhaseFilter = new ContactFilter(this);
        Array.Fill(_collisionMatrix, uint.MaxValue);
        scene.SetService<IWorldRaycaster>(this);
        scene.SetService(this);
        InitQueries();
    }

    /// <summary>World gravity in m/s², applied to every awake dynamic body whose gravity is on. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Substeps per step (1 or more). More substeps make joints and stacks stiffer at a proportional cost. Default 2.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Solver and relaxation iterations per substep. Default (8, 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Minimum relative surface speed (m/s) at which continuous detection looks ahead. Default 0.1.</summary>
    public float ContinuousSpeedThreshold
    {
        get => _world.CcdVelocityThreshold;
        set => _world.CcdVelocityThreshold = value;
    }

    /// <summary>Whether resting bodies may fall asleep. Default true.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Number of registered bodies.</summary>
    public int BodyCount => _bodies.Count;

    internal World Jitter => _world;

    // ---- Layer collision matrix -------------------------------------------------------------------------------------

    /// <summary>Whether contacts and triggers may occur between layers <paramref name="a"/> and <paramref name="b"/> (symmetric).</summary>
    public bool GetLayerCollision(int a, int b) => (_collisionMatrix[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> collide or not (symmetric). Scene set-up writes this; queries ignore it.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collisionMatrix[a] |= 1u << b;
            _collisionMatrix[b] |= 1u << a;
        }
        else
        {
            _collisionMatrix[a] &= ~(1u << b);
            _collisionMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>Shortcut: layers <paramref name="a"/> and <paramref name="b"/> stop (or start again) colliding.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    /// <summary>The layers <paramref name="layer"/> may collide with: bit i is set when layer i collides with it.</summary>
    public LayerMask GetLayerCollisionMask(int layer) => new(_collisionMatrix[CheckLayer(layer)]);

    private static int CheckLayer(int layer) =>
        (uint)layer < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");

    // ---- Stepping ---------------------------------------------------------------------------------------------------

    /// <inheritdoc />
    protected override void OnPhysicsStep(float stepLength)
    {
        RebuildDeferredJoints();
        SyncDirty();
        PreStep(stepLength);
        _world.Step(stepLength, multiThread: false);
        WriteBack();
        CheckJoints(stepLength / _world.SubstepCount);
        CollectPairEvents();
        Dispatch();
    }

    /// <inheritdoc />
    protected override void OnBeforeRender()
    {
        var t = Scene.Runtime.PhysicsInterpolation;
        _drawnInterpolated.Clear();
        foreach (var body in _bodies)
        {
            // A body moved by code since the last step (its link is dirty) is drawn where it was put.
            if (body.Interpolation != RigidBodyInterpolation.Interpolate || !body.HasStepPose || body.Link is not { Dirty: false })
            {
                continue;
            }

            var position = Vector3.Lerp(body.PreviousStepPosition, body.StepPosition, t);
            var rotation = Quaternion.Slerp(body.PreviousStepRotation, body.StepRotation, t);
            WriteOwnPose(body, position, rotation);
            body.Drawn = true;
            _drawnInterpolated.Add(body);
        }
    }

    /// <inheritdoc />
    protected override void OnAfterRender()
    {
        foreach (var body in _drawnInterpolated)
        {
            RestoreDrawn(body);
        }

        _drawnInterpolated.Clear();
    }

    /// <summary>Puts the true pose back on a node drawn interpolated, unless code has moved it since (a teleport clears the history).</summary>
    private static void RestoreDrawn(RigidBody body)
    {
        if (body.Drawn && body.HasStepPose && body.Link is { Dirty: false } && !body.Transform.IsDestroyed)
        {
            body.World!.WriteOwnPose(body, body.StepPosition, body.StepRotation);
        }

        body.Drawn = false;
    }

    private static void RecordStepPose(RigidBody body, bool moved)
    {
        var position = body.Transform.Position;
        var rotation = body.Transform.Rotation;
        if (!body.HasStepPose || !moved)
        {
            // No history yet, or a resting body: both ends are the current pose, so it is drawn still.
            body.PreviousStepPosition = position;
            body.PreviousStepRotation = rotation;
        }
        else
        {
            body.PreviousStepPosition = body.StepPosition;
            body.PreviousStepRotation = body.StepRotation;
        }

        body.StepPosition = position;
        body.StepRotation = rotation;
        body.HasStepPose = true;
    }

    /// <inheritdoc />
    protected override void OnUnload()
    {
        _world.Dispose();
        _links.Clear();
        _bodies.Clear();
        _joints.Clear();
        _byShape.Clear();
    }

    private void PreStep(float dt)
    {
        var g = Gravity * dt;
        foreach (var body in _bodies)
        {
            body.PreStep(dt, g);
        }

        foreach (var joint in _joints)
        {
            joint.PreStep(dt);
        }
    }

    private void WriteBack()
    {
        if (_bodyOrderDirty)
        {
            // Parents write before children, so a child's world pose is set against its parent's new pose.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
            _bodyOrderDirty = false;
        }

        foreach (var body in _bodies)
        {
            var moved = body.J is { IsActive: true, MotionType: not Jitter2.Dynamics.MotionType.Static };
            if (moved)
            {
                body.WriteNode(body.J!);
            }

            if (body.Interpolation == RigidBodyInterpolation.Interpolate)
            {
                RecordStepPose(body, moved);
            }
        }

        foreach (var joint in _joints)
        {
            joint.PostStep();
        }
    }

    // ---- Synchronisation --------------------------------------------------------------------------------------------

    /// <summary>
    /// Brings bodies and shapes up to date with node writes and setting changes. Queries and steps call it; code that
    /// reads Jitter2 state directly must call it first.
    /// </summary>
    internal void SyncDirty()
    {
        if (_syncing || (_dirtyLinks.Count == 0 && _dirtyColliders.Count == 0 && _massDirty.Count == 0))
        {
            return;
        }

        _syncing = true;
        try
        {
            for (var i = 0; i < _dirtyLinks.Count; i++)
            {
                var link = _dirtyLinks[i];
                link.Dirty = false;
                if (link.Transform.IsDestroyed)
                {
                    continue;
                }

                if (link.Body is { } body)
                {
                    // A teleport: there is nothing to interpolate from.
                    body.HasStepPose = false;
                    body.PullPoseFromNode();
                }

                foreach (var c in link.Colliders)
                {
                    MarkColliderDirty(c);
                }
            }

            _dirtyLinks.Clear();
            for (var i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.ShapeDirty = false;
                if (c.Id > 0 && c.Registered)
                {
                    var resized = c.Refresh();
                    WakeAfterChange(c, resized);
                }
            }

            _dirtyColliders.Clear();
            for (var i = 0; i < _massDirty.Count; i++)
            {
                var body = _massDirty[i];
                body.MassDirty = false;
                if (body.J is not null)
                {
                    body.RebuildMass();
                }
            }

            _massDirty.Clear();
        }
        finally
        {
            _syncing = false;
        }
    }

    internal void MarkColliderDirty(ShapeCollider c)
    {
        if (!c.ShapeDirty)
        {
            c.ShapeDirty = true;
            _dirtyColliders.Add(c);
        }
    }

    internal void MarkMassDirty(RigidBody body)
    {
        if (!body.MassDirty)
        {
            body.MassDirty = true;
            _massDirty.Add(body);
        }
    }

    /// <summary>Writes a node pose on behalf of its own body without hearing the write back as a teleport.</summary>
    internal void WriteOwnPose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        var previous = _ownWrite;
        _ownWrite = body.Link;
        try
        {
            body.Transform.SetPositionAndRotation(position, rotation);

            // The node only tells of a parent's change while its world pose is up to date, and this write's notice
            // was not heard: bring the pose up to date now, or a later write to a parent would not reach the body.
            if (body.Transform.Parent is not null)
            {
                _ = body.Transform.Position;
            }
        }
        finally
        {
            _ownWrite = previous;
        }
    }

    internal NodeLink GetLink(Transform transform)
    {
        if (!_links.TryGetValue(transform, out var link))
        {
            link = new NodeLink(this, transform);
            _links[transform] = link;
            transform.SetObserver(link);
        }

        return link;
    }

    internal void ReleaseLinkIfUnused(NodeLink link)
    {
        if (link.Body is null && link.Colliders.Count == 0)
        {
            _links.Remove(link.Transform);
            if (!link.Transform.IsDestroyed)
            {
                link.Transform.SetObserver(null);
            }
        }
    }

    internal void OnLinkChanged(NodeLink link)
    {
        if (link == _ownWrite || link.Dirty)
        {
            return;
        }

        link.Dirty = true;
        _dirtyLinks.Add(link);
    }

    // ---- Registration -----------------------------------------------------------------------------------------------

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
        body.J = j;
        body.Link = GetLink(body.Transform);
        body.Link.Body = body;
        body.Depth = DepthOf(body.Transform);
        _bodies.Add(body);
        _bodyOrderDirty = true;
        body.ApplySettingsToJitter();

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

    internal void MapShape(Jitter2.Collision.Shapes.RigidBodyShape shape, ShapeCollider c) => _byShape[shape.ShapeId] = c;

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
            case RigidBody { Colliders.Count: 1 } body:
                return body.Colliders[0];
        }

        return _byShape.GetValueOrDefault(shape.ShapeId);
    }

    internal JBody CreateStaticBody(object tag)
    {
        var j = _world.CreateRigidBody();
        j.Tag = tag;
        j.MotionType = Jitter2.Dynamics.MotionType.Static;
        j.AffectedByGravity = false;
        return j;
    }

    internal void RemoveJitterBody(JBody j) => _world.Remove(j);

    /// <summary>Refreshes a shape's bounds in the broad phase after it changed in place (queries read the tree directly).</summary>
    internal void RefreshProxy(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        _world.DynamicTree.Update(shape);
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

    internal void OnBodyHierarchyChanged() => _bodyOrderDirty = true;

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
