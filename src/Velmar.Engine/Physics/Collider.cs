namespace Velmar.Engine.Physics;

/// <summary>
/// The engine's view of a collider: the shape on an object that takes part in contacts or, as a trigger, in overlaps.
/// The physics back end supplies the concrete shapes (box, sphere, capsule, mesh).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume: it reports overlaps instead of producing contacts.</summary>
    public abstract bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with (on its object or the nearest ancestor), or <c>null</c> for a static collider.</summary>
    public abstract Body? AttachedBody { get; }
}
