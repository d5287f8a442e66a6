using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>One point of a contact, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A contact between two colliders, as one side receives it: <see cref="Collider"/> is the receiver's own collider and
/// <see cref="OtherCollider"/> the one it touches. Normals point from the other side toward the receiver. The physics
/// back end reuses one instance for every callback: read it during the callback, copy what must be kept.
/// </summary>
public sealed class Contact
{
    private readonly List<ContactPoint> _points = [];

    /// <summary>A contact the physics back end fills in before each callback.</summary>
    internal Contact()
    {
    }

    /// <summary>A contact between <paramref name="collider"/> and <paramref name="otherCollider"/> with no points (for code that delivers one by hand).</summary>
    public Contact(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The receiver's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The body of <see cref="OtherCollider"/>, or <c>null</c> when it is static.</summary>
    public Body? OtherBody => OtherCollider.AttachedBody;

    /// <summary>The object that carries the other body, or the other collider's object when it has no body.</summary>
    public SceneObject OtherObject => OtherBody is { } body ? body.SceneObject : OtherCollider.SceneObject;

    /// <summary>Velocity of the other side relative to the receiver at the start of the contact, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>
    /// Total impulse the solver applied between the two in the step the contact began, N·s, pointing into the receiver
    /// (zero at the end of a contact).
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>The contact points (valid during the callback; copy what must be kept).</summary>
    public IReadOnlyList<ContactPoint> Points => _points;

    /// <summary>Number of contact points.</summary>
    public int PointCount => _points.Count;

    /// <summary>Replaces the points (used by the physics back end, which reuses contact objects).</summary>
    internal void SetPoints(ReadOnlySpan<ContactPoint> points)
    {
        _points.Clear();
        foreach (var p in points)
        {
            _points.Add(p);
        }
    }
}
