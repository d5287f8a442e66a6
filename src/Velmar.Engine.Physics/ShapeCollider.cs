using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Velmar.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// Base of the engine's collider kinds. A collider belongs to the nearest <see cref="RigidBody"/> on its object or an
/// ancestor and moves with it; without one it is static. Its size and centre are local values scaled by the node's
/// world (lossy) scale and may change every step without ending and restarting its contacts. A switched-off collider,
/// or one on an inactive object, takes part in no contact, trigger or query; switching it off ends its contacts and
/// overlaps silently.
/// </summary>
public abstract class ShapeCollider : Collider
{
    [Setting]
    private bool _isTrigger;

    [Setting]
    private Vector3 _center;

    [Setting]
    private PhysicsMaterial? _material;

    // Runtime state: private to the physics world, never copied.
    internal PhysicsWorld? World;
    internal int Id;
    internal bool Registered;
    internal bool ShapeDirty;
    internal NodeLink? Link;
    internal RigidBody? Owner;
    internal JBody? StaticBody;
    internal RigidBodyShape? Inner;
    internal RigidBodyShape? Proxy;
    internal List<RigidBodyShape>? StaticShapes;
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;

    // Keys of the contact and trigger pairs this collider is in, so removal drops them without scanning every pair.
    internal readonly List<long> PairKeys = [];
    /// <summary>Relative moves within this distance (m) are float rounding.</summary>
    private const float PoseTolerance = 1e-6f;

    /// <summary>Scale changes within this amount are float rounding.</summary>
    private const float ScaleTolerance = 1e-6f;

    private Vector3 _builtScale;
    private bool _settingsChanged;
    private bool _missingWorldLogged;

    /// <inheritdoc />
    public override bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            if (Registered && World is { } world)
            {
                // A collider that changes kind starts over: its old contacts or overlaps end silently.
                world.UnregisterCollider(this);
                _isTrigger = value;
                world.RegisterCollider(this);
            }
            else
            {
                _isTrigger = value;
            }
        }
    }

    /// <summary>Centre of the shape in the node's local frame (scaled by the node's world scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetSetting(ref _center, value);
    }

    /// <summary>
    /// The shared surface material of this collider, or <c>null</c> for the default (friction 0.6, no bounce, average
    /// combine). Each touching pair combines the two colliders' materials (see <see cref="PhysicsMaterial"/>).
    /// </summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Registered)
            {
                World?.OnColliderChanged(this);
            }
        }
    }

    /// <inheritdoc />
    public override Body? AttachedBody => AttachedRigidBody;

    /// <summary>The body this collider moves with, or <c>null</c> when it is static.</summary>
    public RigidBody? AttachedRigidBody => Registered ? Owner : FindBody(anyState: true);

    /// <summary>The object's physics layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space bounding box of the shape at its current pose (empty when the collider is switched off).</summary>
    public Bounds Bounds
    {
        get
        {
            if (!Registered || World is null)
            {
                return new Bounds(Transform.TransformPoint(_center), Vector3.Zero);
            }

            World.SyncDirty();
            var first = true;
            var box = default(Jitter2.LinearMath.JBoundingBox);
            foreach (var shape in Shapes())
            {
                var b = shape.WorldBoundingBox;
                box = first ? b : Jitter2.LinearMath.JBoundingBox.CreateMerged(in box, in b);
                first = false;
            }

            return first ? default : Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN());
        }
    }

    /// <summary>Creates the shape in its own frame, sized for <paramref name="lossyScale"/>.</summary>
    internal abstract RigidBodyShape CreateInner(Vector3 lossyScale);

    /// <summary>Resizes <paramref name="inner"/> in place for <paramref name="lossyScale"/>; returns false when it cannot.</summary>
    internal abstract bool UpdateInner(RigidBodyShape inner, Vector3 lossyScale);

    /// <summary>A support function of the shape in its own frame, for queries on shapes that are not in the world.</summary>
    internal abstract ColliderSupport CreateSupport(Vector3 lossyScale);

    /// <summary>Rotation of the shape's own frame in the node's frame (a capsule's direction).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Builds the shapes of a static collider; by default the one inner shape.</summary>
    internal virtual void CreateStaticShapes(Vector3 lossyScale, List<RigidBodyShape> shapes) => shapes.Add(CreateInner(lossyScale));

    /// <summary>False for kinds whose static shapes are rebuilt instead of resized.</summary>
    internal virtual bool StaticShapesResizable => true;

    /// <summary>Stores a shape setting and, when it changed, refreshes the shape.</summary>
    protected void SetSetting<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            SettingsChanged();
        }
    }

    /// <summary>Marks a size setting as changed; the shape follows before the next query or step.</summary>
    protected void SettingsChanged()
    {
        _settingsChanged = true;
        if (Registered && World is not null)
        {
            World.MarkColliderDirty(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var world = Scene.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            if (!_missingWorldLogged)
            {
                _missingWorldLogged = true;
                Log.Error($"{GetType().Name} on '{SceneObject.Name}' has no physics world: install physics with runtime.UsePhysics().", this);
            }

            return;
        }

        world.RegisterCollider(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.UnregisterCollider(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => World?.ForgetCollider(this);

    /// <summary>
    /// The object's layer changed: contacts the matrix now forbids must stop pushing at once, and a sleeping body must
    /// wake so that the pairs the new layer allows are tested (a static trigger wakes the bodies around it).
    /// </summary>
    internal void OnLayerChanged(SceneObject obj)
    {
        World?.OnColliderChanged(this);
        (Owner?.J ?? StaticBody)?.ClearContactCache();
        Owner?.WakeUp();
        if (IsTrigger && StaticBody is not null)
        {
            World?.MarkColliderDirty(this);
        }
    }

    internal IEnumerable<RigidBodyShape> Shapes()
    {
        if (Proxy is not null)
        {
            yield return Proxy;
        }

        if (StaticShapes is not null)
        {
            foreach (var s in StaticShapes)
            {
                yield return s;
            }
        }
    }

    /// <summary>The nearest registered body on this node or above (any body, registered or not, with <paramref name="anyState"/>).</summary>
    internal RigidBody? FindBody(bool anyState = false)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is not null && (body.J is not null || (anyState && body.Enabled)))
            {
                return body;
            }
        }

        return null;
    }

    internal void AttachToFoundHolder()
    {
        if (FindBody() is { } body)
        {
            AttachTo(body);
        }
        else
        {
            MakeStatic();
        }
    }

    internal void AttachTo(RigidBody body)
    {
        var world = World!;
        Owner = body;
        body.Colliders.Add(this);
        body.OnCollidersChanged();
        _builtScale = Transform.LossyScale;
        _settingsChanged = false;
        Inner = CreateInner(_builtScale);
        Proxy = Inner;
        ComputeRelativePose(body);
        body.J!.AddShape(Proxy, MassInertiaUpdateMode.Preserve);
        world.MapShape(Proxy, this);
        world.MarkMassDirty(body);
    }

    internal void MakeStatic()
    {
        var world = World!;
        _builtScale = Transform.LossyScale;
        _settingsChanged = false;
        StaticBody = world.CreateStaticBody(this);
        StaticShapes = [];
        CreateStaticShapes(_builtScale, StaticShapes);
        foreach (var s in StaticShapes)
        {
            StaticBody.AddShape(s, MassInertiaUpdateMode.Preserve);
            world.MapShape(s, this);
        }

        PlaceStaticBody();
    }

    internal void Detach()
    {
        var world = World!;
        if (Owner is { } owner)
        {
            if (Proxy is not null)
            {
                world.UnmapShape(Proxy);
                owner.J?.RemoveShape(Proxy, MassInertiaUpdateMode.Preserve);
            }

            owner.Colliders.Remove(this);
            owner.OnCollidersChanged();
            if (owner.J is not null)
            {
                world.MarkMassDirty(owner);
            }

            Owner = null;
        }

        if (StaticBody is not null)
        {
            foreach (var s in StaticShapes!)
            {
                world.UnmapShape(s);
            }

            world.RemoveJitterBody(StaticBody);
            StaticBody = null;
            StaticShapes = null;
        }

        Inner = null;
        Proxy = null;
    }

    /// <summary>
    /// Follows node moves, scale and setting changes; true when the shape was resized. A collider on a body that only
    /// moved on its node has its offset updated in place (no mass rebuild, no new shape); changes within float rounding
    /// are ignored. A resize rebuilds the body's mass.
    /// </summary>
    internal bool Refresh()
    {
        var scale = Transform.LossyScale;
        var resized = _settingsChanged || Vector3.DistanceSquared(scale, _builtScale) > ScaleTolerance * ScaleTolerance;
        _settingsChanged = false;
        if (resized)
        {
            _builtScale = scale;
        }

        if (Owner is { } owner)
        {
            if (resized && !UpdateInner(Inner!, scale))
            {
                Rebuild();
                return true;
            }

            var oldPos = RelativePosition;
            var oldRot = RelativeRotation;
            ComputeRelativePose(owner);
            if (resized)
            {
                World!.MarkMassDirty(owner);
                return true;
            }

            if (Vector3.DistanceSquared(oldPos, RelativePosition) <= PoseTolerance * PoseTolerance &&
                MathF.Abs(Quaternion.Dot(oldRot, RelativeRotation)) >= 1f - 1e-9f)
            {
                // Rounding only: keep the values the shape was placed with, so nothing drifts.
                RelativePosition = oldPos;
                RelativeRotation = oldRot;
                return false;
            }

            owner.PlaceShape(this);
            World!.RefreshProxy(Proxy!);
            return false;
        }

        if (StaticBody is null)
        {
            return false;
        }

        if (resized)
        {
            if (!StaticShapesResizable || !UpdateInner(StaticShapes![0], scale))
            {
                Rebuild();
                return true;
            }
        }

        PlaceStaticBody();
        if (resized)
        {
            World!.RefreshProxy(StaticShapes![0]);
        }

        return resized;
    }

    /// <summary>Replaces the shapes (contacts of the old shapes are dropped by the simulation; notifications are unaffected).</summary>
    internal void Rebuild()
    {
        Detach();
        AttachToFoundHolder();
    }

    /// <summary>Swaps a plain shape for one with an offset inside its body, when the body's layout needs it.</summary>
    internal void EnsureTransformedProxy()
    {
        if (Proxy is TransformedShape || Owner?.J is not { } j)
        {
            return;
        }

        var world = World!;
        world.UnmapShape(Proxy!);
        j.RemoveShape(Proxy!, MassInertiaUpdateMode.Preserve);
        var zero = Jitter2.LinearMath.JVector.Zero;
        var identity = Jitter2.LinearMath.JMatrix.Identity;
        Proxy = new TransformedShape(Inner!, in zero, in identity);
        j.AddShape(Proxy, MassInertiaUpdateMode.Preserve);
        world.MapShape(Proxy, this);
    }

    /// <summary>World pose of the shape's own frame (centre and axis), from the node.</summary>
    internal (Vector3 Position, Quaternion Rotation) ShapePose() =>
        (Transform.TransformPoint(_center), Quaternion.Normalize(Transform.Rotation * AxisRotation));

    private void ComputeRelativePose(RigidBody body)
    {
        var (position, rotation) = ShapePose();
        var bodyRotation = body.Transform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        RelativePosition = Vector3.Transform(position - body.Transform.Position, inverse);
        RelativeRotation = Quaternion.Normalize(inverse * rotation);
    }

    private void PlaceStaticBody()
    {
        var (position, rotation) = ShapePose();
        var p = position.ToJ();
        var q = rotation.ToJ();
        if (!StaticBody!.Position.Equals(p))
        {
            StaticBody.Position = p;
        }

        if (!StaticBody.Orientation.Equals(q))
        {
            StaticBody.Orientation = q;
        }
    }
}
