using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>
/// The one physics query engine-level systems need (particle collision, UI rays), offered by the physics back end as
/// a per-scene service (<see cref="Scene.GetService{T}"/>). Game code uses the full physics API instead.
/// </summary>
public interface IWorldRaycaster
{
    /// <summary>
    /// The nearest non-trigger collider on a layer in <paramref name="mask"/> hit by the ray from
    /// <paramref name="origin"/> along the unit <paramref name="direction"/> within <paramref name="maxDistance"/> metres.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out WorldHit hit);
}

/// <summary>A ray hit: the collider, the world point and normal, and the distance along the ray in metres.</summary>
public readonly record struct WorldHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
