using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>One point of a contact, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A contact between two colliders, as one side receives it: <see cref="Collider"/> is the receiver's own collider and
/// <see cref="OtherCollider"/> the one it touches. Normals point from the other side toward the receiver.
/// </summary>
public sealed class Contact
{
    private readonly List<ContactPoint> _points = [];

    /// <summary>The receiver's collider.</summary>
    public Collider Collider { get; set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; set; } = null!;

    /// <summary>The body of <see cref="OtherCollider"/>, or <c>null</c> when it is static.</summary>
    public Body? OtherBody => OtherCollider.AttachedBody;

    /// <summary>The object that carries the other body, or the other collider's object when it has no body.</summary>
    public SceneObject OtherObject => OtherBody is { } body ? body.SceneObject : OtherCollider.SceneObject;

    /// <summary>Velocity of the other side relative to the receiver at the start of the contact, m/s.</summary>
    public Vector3 RelativeVelocity { get; set; }

    /// <summary>Total impulse of the contact's step, N·s.</summary>
    public Vector3 Impulse { get; set; }

    /// <summary>The contact points (valid during the callback; copy what must be kept).</summary>
    public IReadOnlyList<ContactPoint> Points => _points;

    /// <summary>Number of contact points.</summary>
    public int PointCount => _points.Count;

    /// <summary>Replaces the points (used by the physics back end, which reuses contact objects).</summary>
    public void SetPoints(ReadOnlySpan<ContactPoint> points)
    {
        _points.Clear();
        foreach (var p in points)
        {
            _points.Add(p);
        }
    }
}
