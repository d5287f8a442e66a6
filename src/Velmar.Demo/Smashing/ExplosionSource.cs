using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A point that pushes bodies away: <see cref="Explode(bool)"/> gives every body with a collider within <see cref="radius"/>
/// of the object the engine's explosion force (<see cref="force"/>, falling off to nothing at the radius). Scenes bind
/// it to a button or an event; the flash and sound are the scene's.
/// </summary>
/// <remarks>Every body is pushed once, however many of its colliders lie within the radius.</remarks>
public sealed class ExplosionSource : Component
{
    /// <summary>Radius of the push, metres.</summary>
    public float radius = 1f;

    /// <summary>Peak force of the push (the engine's explosion force at the centre).</summary>
    public float force = 10f;

    private ShapeCollider?[] _overlaps = [];
    private readonly List<RigidBody> _pushed = [];

    /// <summary>Pushes every body within <see cref="radius"/>; then destroys this object when <paramref name="destroy"/>.</summary>
    public void Explode(bool destroy)
    {
        if (!this.Exists())
        {
            return;
        }

        var center = Transform.Position;
        var physics = Scene.Physics();
        if (_overlaps.Length == 0)
        {
            _overlaps = new ShapeCollider?[64];
        }

        var count = physics.OverlapSphereNonAlloc(center, radius, _overlaps, LayerMask.All);
        while (count == _overlaps.Length)
        {
            // A full buffer may have left shapes out: grow and ask again.
            _overlaps = new ShapeCollider?[_overlaps.Length * 2];
            count = physics.OverlapSphereNonAlloc(center, radius, _overlaps, LayerMask.All);
        }

        _pushed.Clear();
        for (var i = 0; i < count; i++)
        {
            var shape = _overlaps[i];
            _overlaps[i] = null;
            // The body on the shape's own object, as a shape of a compound child has no push of its own.
            if (shape is null || shape.SceneObject.GetComponent<RigidBody>() is not { } body || !body.Exists() || _pushed.Contains(body))
            {
                continue;
            }

            _pushed.Add(body);
            body.AddExplosionForce(force, center, radius);
        }

        _pushed.Clear();
        if (destroy)
        {
            Scene.Destroy(SceneObject);
        }
    }

    /// <summary>Pushes every body within <see cref="radius"/> and keeps the source (for a button's event).</summary>
    public void Explode() => Explode(false);
}
