using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Queries run on the main thread only; the filters read these fields instead of capturing per call, so a query
    // allocates nothing.
    private readonly List<RaycastHit> _hits = [];
    private readonly List<IDynamicTreeProxy> _proxies = [];
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayNearest = null!;
    private DynamicTree.RayCastFilterPost _rayAll = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepNearest = null!;
    private DynamicTree.SweepCastFilterPost _sweepAll = null!;
    private uint _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryExclude;
    private Vector3 _queryOrigin;
    private Vector3 _queryDirection;

    private void InitQueries()
    {
        _rayPre = Accept;
        _sweepPre = Accept;
        // Shapes the query starts inside (zero distance) are skipped and the search goes on.
        _rayNearest = static r => r.Lambda > 0f;
        _sweepNearest = static r => r.Lambda > 0f;
        _rayAll = r =>
        {
            if (r.Lambda > 0f && ColliderOf(r.Entity) is { } c)
            {
                _hits.Add(new RaycastHit(c, _queryOrigin + _queryDirection * r.Lambda, r.Normal.ToN(), r.Lambda));
            }

            return false;
        };
        _sweepAll = r =>
        {
            if (r.Lambda > 0f && ColliderOf(r.Entity) is { } c)
            {
                _hits.Add(new RaycastHit(c, r.PointB.ToN(), FaceAgainst(r.Normal.ToN(), _queryDirection), r.Lambda));
            }

            return false;
        };
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="mask"/> hit by the ray from <paramref name="origin"/> along the
    /// unit <paramref name="direction"/> within <paramref name="maxDistance"/> metres. Colliders containing the origin
    /// are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(mask, triggers, ref direction))
        {
            return false;
        }

        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!_world.DynamicTree.RayCast(o, d, Limit(maxDistance), _rayPre, _rayNearest, out var proxy, out var normal, out var lambda) ||
            ColliderOf(proxy) is not { } c)
        {
            return false;
        }

        hit = new RaycastHit(c, origin + direction * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>Ray cast against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.All);

    /// <summary>Every collider hit along the ray, nearest first, added to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, List<RaycastHit> results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginQuery(mask, triggers, ref direction))
        {
            return 0;
        }

        _hits.Clear();
        _queryOrigin = origin;
        _queryDirection = direction;
        _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), Limit(maxDistance), _rayPre, _rayAll, out _, out _, out _);
        return TakeHits(results);
    }

    /// <summary>Every collider hit along the ray, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, mask, list, triggers);
        return [.. list];
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>; returns the first collider it would touch. Colliders it overlaps at the start are
    /// not reported. <see cref="RaycastHit.Distance"/> is how far the sphere's centre travels.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(mask, triggers, ref direction))
        {
            return false;
        }

        var p = origin.ToJ();
        var d = direction.ToJ();
        if (!_world.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-5f), in p, in d, Limit(maxDistance), _sweepPre, _sweepNearest,
                out var proxy, out _, out var pointB, out var normal, out var lambda) || ColliderOf(proxy) is not { } c)
        {
            return false;
        }

        hit = new RaycastHit(c, pointB.ToN(), FaceAgainst(normal.ToN(), direction), lambda);
        return true;
    }

    /// <summary>Every collider a swept sphere touches, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, List<RaycastHit> results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginQuery(mask, triggers, ref direction))
        {
            return 0;
        }

        _hits.Clear();
        _queryDirection = direction;
        var p = origin.ToJ();
        var d = direction.ToJ();
        _world.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-5f), in p, in d, Limit(maxDistance), _sweepPre, _sweepAll,
            out _, out _, out _, out _, out _);
        return TakeHits(results);
    }

    /// <summary>Every collider a swept sphere touches, nearest first, as a new array.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, maxDistance, mask, list, triggers);
        return [.. list];
    }

    /// <summary>
    /// Sweeps the capsule with sphere centres <paramref name="point1"/> and <paramref name="point2"/> and
    /// <paramref name="radius"/> along the unit <paramref name="direction"/>; returns the first collider it would touch.
    /// Colliders it overlaps at the start are not reported.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        LayerMask mask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(mask, triggers, ref direction))
        {
            return false;
        }

        var (center, rotation, halfLength) = CapsuleFrame(point1, point2);
        var p = center.ToJ();
        var q = rotation.ToJ();
        var d = direction.ToJ();
        if (!_world.DynamicTree.SweepCastCapsule(MathF.Max(radius, 1e-5f), halfLength, in q, in p, in d, Limit(maxDistance), _sweepPre,
                _sweepNearest, out var proxy, out _, out var pointB, out var normal, out var lambda) || ColliderOf(proxy) is not { } c)
        {
            return false;
        }

        hit = new RaycastHit(c, pointB.ToN(), FaceAgainst(normal.ToN(), direction), lambda);
        return true;
    }

    /// <summary>Every collider overlapping the sphere, as a new array.</summary>
    public ShapeCollider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new ShapeCollider?[Math.Max(16, CountCandidates(center, radius))];
        var n = OverlapSphereNonAlloc(center, radius, buffer, mask, triggers);
        return [.. buffer.AsSpan(0, n)!];
    }

    /// <summary>
    /// Writes the colliders overlapping the sphere into the first entries of <paramref name="results"/> and returns how
    /// many; later entries are left untouched. When more overlap than fit, the first found are kept.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<ShapeCollider?> results, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var support = ColliderSupport.Sphere(MathF.Max(radius, 1e-5f));
        var r = new Vector3(radius);
        return Overlap(ref support, center, Quaternion.Identity, center - r, center + r, results, mask, triggers);
    }

    /// <summary>Every collider overlapping the capsule with sphere centres <paramref name="point1"/>, <paramref name="point2"/>.</summary>
    public ShapeCollider[] OverlapCapsule(Vector3 point1, Vector3 point2, float radius, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new ShapeCollider?[Math.Max(16, CountCandidates(0.5f * (point1 + point2), 0.5f * (point1 - point2).Length() + radius))];
        var n = OverlapCapsuleNonAlloc(point1, point2, radius, buffer, mask, triggers);
        return [.. buffer.AsSpan(0, n)!];
    }

    /// <summary>Like <see cref="OverlapSphereNonAlloc"/> for a capsule.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point1, Vector3 point2, float radius, Span<ShapeCollider?> results, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var (center, rotation, halfLength) = CapsuleFrame(point1, point2);
        var support = ColliderSupport.Capsule(MathF.Max(radius, 1e-5f), halfLength);
        var r = new Vector3(radius);
        return Overlap(ref support, center, rotation, Vector3.Min(point1, point2) - r, Vector3.Max(point1, point2) + r, results, mask, triggers);
    }

    /// <summary>
    /// Penetration of collider <paramref name="a"/> placed at (<paramref name="positionA"/>, <paramref name="rotationA"/>)
    /// and collider <paramref name="b"/> at (<paramref name="positionB"/>, <paramref name="rotationB"/>), as node poses
    /// (each collider's centre and size apply, with its node's current scale). When they overlap, moving
    /// <paramref name="a"/> by <paramref name="direction"/> × <paramref name="distance"/> separates them. Works on
    /// colliders that are switched off.
    /// </summary>
    public static bool ComputePenetration(ShapeCollider a, Vector3 positionA, Quaternion rotationA, ShapeCollider b, Vector3 positionB,
        Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        direction = Vector3.Zero;
        distance = 0f;
        var sa = a.CreateSupport(a.Transform.LossyScale);
        var sb = b.CreateSupport(b.Transform.LossyScale);
        var (pa, qa) = ShapeFrame(a, positionA, rotationA);
        var (pb, qb) = ShapeFrame(b, positionB, rotationB);
        var jpa = pa.ToJ();
        var jpb = pb.ToJ();
        var jqa = qa.ToJ();
        var jqb = qb.ToJ();
        if (!NarrowPhase.MprEpa(in sa, in sb, in jqa, in jqb, in jpa, in jpb, out _, out _, out var normal, out var penetration) ||
            penetration <= 0f)
        {
            return false;
        }

        // The normal points from A toward B: A separates by moving against it.
        direction = -Vector3.Normalize(normal.ToN());
        distance = penetration;
        return true;
    }

    /// <summary>
    /// Penetration of the capsule with sphere centres <paramref name="point1"/>, <paramref name="point2"/> (world) into
    /// <paramref name="other"/> at its node's current pose: moving the capsule by <paramref name="direction"/> ×
    /// <paramref name="distance"/> separates them. False when they do not overlap.
    /// </summary>
    internal static bool CapsulePenetration(Vector3 point1, Vector3 point2, float radius, ShapeCollider other, out Vector3 direction,
        out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        var (center, rotation, halfLength) = CapsuleFrame(point1, point2);
        var sa = ColliderSupport.Capsule(MathF.Max(radius, 1e-5f), halfLength);
        var sb = other.CreateSupport(other.Transform.LossyScale);
        var (pb, qb) = ShapeFrame(other, other.Transform.Position, other.Transform.Rotation);
        var jpa = center.ToJ();
        var jpb = pb.ToJ();
        var jqa = rotation.ToJ();
        var jqb = qb.ToJ();
        if (!NarrowPhase.MprEpa(in sa, in sb, in jqa, in jqb, in jpa, in jpb, out _, out _, out var normal, out var penetration) ||
            penetration <= 0f)
        {
            return false;
        }

        direction = -Vector3.Normalize(normal.ToN());
        distance = penetration;
        return true;
    }

    /// <inheritdoc />
    bool IWorldRaycaster.Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out WorldHit hit)
    {
        hit = default;
        if (!Raycast(origin, direction, out var h, maxDistance, mask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        hit = new WorldHit(h.Collider!, h.Point, h.Normal, h.Distance);
        return true;
    }

    internal bool SweepBody(RigidBody body, Vector3 direction, float maxDistance, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!BeginQuery(LayerMask.All, triggers, ref direction) || body.J is not { } j)
        {
            return false;
        }

        _queryExclude = body;
        try
        {
            var best = float.PositiveInfinity;
            var q = j.Orientation;
            var p = j.Position;
            var d = direction.ToJ();
            foreach (var c in body.Colliders)
            {
                if (c.IsTrigger || c.Proxy is null)
                {
                    continue;
                }

                _queryMask = _collisionMatrix[c.SceneObject.Layer];
                var shape = c.Proxy;
                if (_world.DynamicTree.SweepCast(in shape, in q, in p, in d, Math.Min(Limit(maxDistance), best), _sweepPre, _sweepNearest,
                        out var proxy, out _, out var pointB, out var normal, out var lambda) &&
                    lambda < best && ColliderOf(proxy) is { } other)
                {
                    best = lambda;
                    hit = new RaycastHit(other, pointB.ToN(), FaceAgainst(normal.ToN(), direction), lambda);
                }
            }

            return hit.HasHit;
        }
        finally
        {
            _queryExclude = null;
        }
    }

    private int Overlap(ref ColliderSupport support, Vector3 center, Quaternion rotation, Vector3 min, Vector3 max, Span<ShapeCollider?> results,
        LayerMask mask, QueryTriggerInteraction triggers)
    {
        var direction = Vector3.UnitY;
        if (results.Length == 0 || !BeginQuery(mask, triggers, ref direction))
        {
            return 0;
        }

        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        var count = 0;
        var pa = center.ToJ();
        var qa = rotation.ToJ();
        foreach (var proxy in _proxies)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || ColliderOf(proxy) is not { } c || Contains(results[..count], c))
            {
                continue;
            }

            var body = shape.RigidBody;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb))
            {
                results[count++] = c;
                if (count == results.Length)
                {
                    break;
                }
            }
        }

        _proxies.Clear();
        return count;
    }

    private int CountCandidates(Vector3 center, float radius)
    {
        SyncDirty();
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        var n = _proxies.Count;
        _proxies.Clear();
        return n;
    }

    private static bool Contains(ReadOnlySpan<ShapeCollider?> found, ShapeCollider c)
    {
        foreach (var f in found)
        {
            if (f == c)
            {
                return true;
            }
        }

        return false;
    }

    private bool BeginQuery(LayerMask mask, QueryTriggerInteraction triggers, ref Vector3 direction)
    {
        SyncDirty();
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }

        direction /= length;
        _queryMask = mask.Bits;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        return true;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        return c is { Registered: true } &&
               ((_queryMask >> c.SceneObject.Layer) & 1u) != 0 &&
               (_queryTriggers || !c.IsTrigger) &&
               (_queryExclude is null || c.Owner != _queryExclude);
    }

    private int TakeHits(List<RaycastHit> results)
    {
        _hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        // One entry per collider (a mesh has many shapes): the nearest.
        foreach (var h in _hits)
        {
            var seen = false;
            foreach (var r in results)
            {
                if (r.Collider == h.Collider)
                {
                    seen = true;
                    break;
                }
            }

            if (!seen)
            {
                results.Add(h);
            }
        }

        _hits.Clear();
        return results.Count;
    }

    private static float Limit(float maxDistance) => float.IsNaN(maxDistance) || maxDistance < 0f ? 0f : MathF.Min(maxDistance, 1e12f);

    private static Vector3 FaceAgainst(Vector3 normal, Vector3 direction) => Vector3.Dot(normal, direction) > 0f ? -normal : normal;

    private static (Vector3 Center, Quaternion Rotation, float HalfLength) CapsuleFrame(Vector3 point1, Vector3 point2)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        var rotation = length > 1e-6f ? Quaternion.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return (0.5f * (point1 + point2), rotation, 0.5f * length);
    }

    private static (Vector3 Position, Quaternion Rotation) ShapeFrame(ShapeCollider c, Vector3 nodePosition, Quaternion nodeRotation)
    {
        var scaledCenter = c.Center * c.Transform.LossyScale;
        return (nodePosition + Vector3.Transform(scaledCenter, nodeRotation), Quaternion.Normalize(nodeRotation * c.AxisRotation));
    }
}
