using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>
/// One query hit in world space. <c>default</c> means no hit (<see cref="Collider"/> is <c>null</c>). For sweeps
/// <see cref="Point"/> lies on the hit collider and <see cref="Distance"/> is how far the swept shape travelled.
/// </summary>
public readonly record struct RaycastHit(ShapeCollider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>True for a real hit.</summary>
    public bool HasHit => Collider is not null;

    /// <summary>The body of the hit collider, or <c>null</c> for a static collider.</summary>
    public RigidBody? Body => Collider?.AttachedRigidBody;

    /// <summary>The hit collider's own object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The object of the hit: the body's object when the collider has a body, else the collider's object.</summary>
    public SceneObject? HitObject => Body is { } body ? body.SceneObject : Collider?.SceneObject;

    /// <summary>The hit transform: the body's node when the collider has a body, else the collider's node.</summary>
    public Transform? Transform => HitObject?.Transform;
}
