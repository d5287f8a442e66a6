using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>
/// Synchronisation between nodes and the simulation: node writes mark their links, setting changes mark colliders and
/// bodies, and all of it is consumed at once before the next query or step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Transform, NodeLink> _links = new(ReferenceEqualityComparer.Instance);
    private readonly List<NodeLink> _dirtyLinks = [];
    private readonly List<ShapeCollider> _dirtyColliders = [];
    private readonly List<RigidBody> _massDirty = [];
    private NodeLink? _ownWrite;
    private bool _syncing;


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
                    // A teleport (a write within float rounding of the body's pose is none): there is nothing to
                    // interpolate from. The node may also have moved to another parent.
                    if (body.PullPoseFromNode())
                    {
                        body.HasStepPose = false;
                    }

                    UpdateNesting(body);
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
        // During the write-back every change heard is a body carrying its own colliders or a parent moving a nested
        // body, whose pose is put back right after: neither is a teleport.
        if (link == _ownWrite || link.Dirty || _writingBack)
        {
            return;
        }

        link.Dirty = true;
        _dirtyLinks.Add(link);
    }
}
