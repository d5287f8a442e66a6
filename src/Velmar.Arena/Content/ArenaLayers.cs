using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Rigs;

namespace Velmar.Arena.Content;

/// <summary>The arena's physics layers and which of them collide.</summary>
public static class ArenaLayers
{
    /// <summary>Floor, walls, props of the set.</summary>
    public const int Default = 0;

    /// <summary>Pooled projectiles.</summary>
    public const int Projectile = 8;

    /// <summary>Goons.</summary>
    public const int Enemy = 9;

    /// <summary>Things hands can grab (the thrown items); the framework's numbers from here on (<see cref="VelmarLayers"/>).</summary>
    public const int Grabbable = VelmarLayers.Grabbable;

    /// <summary>A grabbable while held.</summary>
    public const int Grabbing = VelmarLayers.Grabbing;

    /// <summary>Physics hands.</summary>
    public const int Hand = VelmarLayers.Hand;

    /// <summary>The player body and its head follower.</summary>
    public const int HandPlayer = VelmarLayers.HandPlayer;

    /// <summary>Molotov fires: they meet goons only.</summary>
    public const int Fire = 15;

    /// <summary>
    /// Gives <paramref name="scene"/> the framework's layers, collision matrix and joint template
    /// (<see cref="VelmarSceneSetup.Apply"/>), then names the arena's own layers and sets their collision pairs.
    /// </summary>
    public static void Apply(Scene scene)
    {
        VelmarSceneSetup.Apply(scene);
        var names = scene.Layers;
        names.SetName(Projectile, "Projectile");
        names.SetName(Enemy, "Enemy");
        names.SetName(Fire, "Fire");

        var physics = scene.Physics();
        // Projectiles fly through each other; goons ignore the set (only hits count for them) and each other. Both meet
        // the hands, held objects and the head follower; the body capsule lets them pass (PassesPlayerBody).
        physics.IgnoreLayerCollision(Projectile, Projectile);
        physics.IgnoreLayerCollision(Enemy, Default);
        physics.IgnoreLayerCollision(Enemy, Enemy);
        // A fire's trigger is there to find goons: nothing else may enter it (a hand, an item, the head).
        foreach (var other in (ReadOnlySpan<int>)[Default, Projectile, Grabbable, Grabbing, Hand, HandPlayer, Fire])
        {
            physics.IgnoreLayerCollision(Fire, other);
        }
    }
}
