namespace Velmar.Engine.Physics;

/// <summary>
/// The physics state attached to one node: its body and the colliders on it. It is the node's transform observer and
/// only marks itself dirty; the world consumes the mark (re-reading the world pose) before the next query or step.
/// </summary>
internal sealed class NodeLink(PhysicsWorld world, Transform transform) : ITransformObserver
{
    public Transform Transform { get; } = transform;

    public RigidBody? Body;

    public readonly List<ShapeCollider> Colliders = [];

    public bool Dirty;

    public void OnTransformChanged(Transform changed) => world.OnLinkChanged(this);
}
