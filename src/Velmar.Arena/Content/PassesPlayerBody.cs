using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Locomotion;

namespace Velmar.Arena.Content;

/// <summary>
/// Lets the colliders on its own object pass through the player body's capsule, so only the head follower stops them. On
/// projectiles and goons: the capsule reaches up to the eyes and would otherwise catch a shot aimed at the head (a
/// contact that returns the projectile without a kill) or be shoved aside by a goon walking to it. Runs once, on the
/// object's first frame (a projectile's first launch, a goon's placing); the pair stays ignored while both exist.
/// </summary>
public sealed class PassesPlayerBody : Component
{
    // Main thread only; reused so a first launch allocates nothing.
    private static readonly List<ShapeCollider> Buffer = new(4);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (VelmarPlayer.Instance is not { } player || !player.Exists() || player.bodyCapsule is not { } capsule || !capsule.Exists())
        {
            return;
        }

        Buffer.Clear();
        SceneObject.GetComponents(Buffer);
        var physics = Scene.Physics();
        foreach (var collider in Buffer)
        {
            physics.IgnoreCollision(collider, capsule);
        }

        Buffer.Clear();
    }
}
