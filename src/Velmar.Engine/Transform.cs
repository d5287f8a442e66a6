using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, with the ordered list of
/// children. World values are derived on demand and cached until something above them moves. World frame: +X right,
/// +Y up, +Z forward, left-handed; metres; Euler angles in degrees in [0, 360).
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseDirty = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private ITransformObserver? _observer;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <inheritdoc />
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The parent transform, or <c>null</c> for a scene root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The top-most ancestor (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in child order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in child order (a live view: copy it before changing the hierarchy while iterating).</summary>
    public ListView<Transform> Children => new(_children);

    /// <summary>Position relative to the parent, in the parent's (scaled) frame.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            ThrowIfDestroyed();
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            ThrowIfDestroyed();
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale along the local axes.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThrowIfDestroyed();
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees, each in [0, 360); writing goes through the Z-X-Y convention.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.ToEuler();
        set => LocalRotation = Quaternion.FromEuler(value);
    }

    /// <summary>World position. Setting it on a node that carries a body teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            ThrowIfDestroyed();
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>World rotation (the product of local rotations up the chain; skew from non-uniform scale is ignored).</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler();
        set => Rotation = Quaternion.FromEuler(value);
    }

    /// <summary>World ("lossy") scale: the product of local scales up the chain, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>The local-to-world matrix (row-vector convention: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>The world-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    // A zero scale collapses the frame; fall back to the unscaled inverse.
                    _worldToLocal = Matrix4x4.Identity;
                    Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_localToWorld.Translation), out _worldToLocal);
                }

                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>World direction of local +Z. Setting it turns the node to look along the value with world up.</summary>
    public Vector3 Forward
    {
        get => Rotation.Forward();
        set => Rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>World direction of local +Y. Setting it applies the shortest arc from world up (the old yaw is lost).</summary>
    public Vector3 Up
    {
        get => Rotation.Up();
        set => Rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>World direction of local +X. Setting it applies the shortest arc from world right.</summary>
    public Vector3 Right
    {
        get => Rotation.Right();
        set => Rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Sets world position and rotation together (one change notification).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        ThrowIfDestroyed();
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    /// <summary>Sets local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        ThrowIfDestroyed();
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    /// <summary>A point in this node's local frame (with scale) to world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary>A world point into this node's local frame (with scale).</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>A local direction to world space (rotation only, length kept).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction into the local frame (rotation only, length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A local vector to world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    /// <summary>A world vector into the local frame (rotation and scale, no translation).</summary>
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    /// <summary>Translates by <paramref name="offset"/> in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Turns about the node's own axes by an Euler triple in degrees.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quaternion.FromEuler(eulerDegrees);

    /// <summary>Turns about the node's own axis <paramref name="localAxis"/> by <paramref name="degrees"/>.</summary>
    public void RotateLocal(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.AngleAxis(degrees, localAxis);

    /// <summary>Turns about a world axis through the node's own position.</summary>
    public void RotateWorld(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.AngleAxis(degrees, worldAxis) * Rotation;

    /// <summary>Turns position and orientation about the world line through <paramref name="point"/> along <paramref name="axis"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.AngleAxis(degrees, axis);
        SetPositionAndRotation(point + Vector3.Transform(Position - point, turn), turn * Rotation);
    }

    /// <summary>Turns the node so that +Z points at <paramref name="worldPoint"/>, keeping +Y near <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = Quaternion.LookRotation(worldPoint - Position, worldUp);

    /// <summary>Turns the node so that +Z points at <paramref name="worldPoint"/> with world up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>
    /// Re-parents this node. With <paramref name="keepWorldPose"/> the world pose is kept and the local values change;
    /// otherwise the local values are kept. A <c>null</c> parent makes the node a scene root.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                throw new InvalidOperationException("A transform can only be parented to one of its own scene.");
            }

            for (var p = parent; p is not null; p = p._parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
                }
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var oldParent = _parent;

        DetachFromParent();
        _parent = parent;
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        if (SceneObject.Destroying && oldParent is { SceneObject.Destroying: true } && parent is not { SceneObject.Destroying: true })
        {
            // Moved out of an object that is being destroyed: no longer part of that destruction.
            Scene.ClearDestroying(SceneObject);
        }

        SceneObject.OnParentChanged();
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first direct child with exactly this name, or <c>null</c>.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Index of this node among its parent's children (or among the scene roots).</summary>
    public int SiblingIndex => _parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    /// <summary>
    /// Registers the one observer told when this node's world pose may have changed (a body synchronising with its
    /// node). It hears every write to this node; of writes above it, it hears the first one after it last read this
    /// node's world pose, so it must read the world pose when it consumes the notice. It should only mark itself.
    /// </summary>
    public void SetObserver(ITransformObserver? observer) => _observer = observer;

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }

        _parent = null;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Attaches a fresh, unparented copy under <paramref name="parent"/> without activation or pose changes.</summary>
    internal void SetParentSilently(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void CopyLocalPoseFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _inverseDirty = true;
        if (_worldDirty)
        {
            // Everything below is dirty already (a clean child implies a clean parent) and its observers have a
            // notice pending, but this node's own observer must still hear of a local change.
            _observer?.OnTransformChanged(this);
            NotifyDirtyChildren();
            return;
        }

        _worldDirty = true;
        _observer?.OnTransformChanged(this);
        NotifyDirtyChildren();
    }

    private void NotifyDirtyChildren()
    {
        foreach (var child in _children)
        {
            if (!child._worldDirty)
            {
                child._worldDirty = true;
                child._inverseDirty = true;
                child._observer?.OnTransformChanged(child);
                child.NotifyDirtyChildren();
            }
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _worldDirty = false;
        _inverseDirty = true;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

/// <summary>Told when a transform's world pose may have changed; see <see cref="Transform.SetObserver"/>.</summary>
public interface ITransformObserver
{
    /// <summary>Called synchronously from the write that moved <paramref name="transform"/> or an ancestor of it.</summary>
    void OnTransformChanged(Transform transform);
}
