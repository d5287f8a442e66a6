using Velmar.Engine;
using Velmar.Engine.Physics;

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

    /// <summary>Things hands can grab (the thrown items).</summary>
    public const int Grabbable = 10;

    /// <summary>A grabbable while held.</summary>
    public const int Grabbing = 11;

    /// <summary>Physics hands.</summary>
    public const int Hand = 12;

    /// <summary>The player body's hands.</summary>
    public const int HandPlayer = 13;

    /// <summary>The head follower.</summary>
    public const int PlayerHead = 14;

    /// <summary>Molotov fires: they meet goons only.</summary>
    public const int Fire = 15;

    /// <summary>Names the layers and sets the collision matrix of <paramref name="scene"/>.</summary>
    public static void Apply(Scene scene)
    {
        var names = scene.Layers;
        names.SetName(Projectile, "Projectile");
        names.SetName(Enemy, "Enemy");
        names.SetName(Grabbable, "Grabbable");
        names.SetName(Grabbing, "Grabbing");
        names.SetName(Hand, "Hand");
        names.SetName(HandPlayer, "HandPlayer");
        names.SetName(PlayerHead, "PlayerHead");
        names.SetName(Fire, "Fire");

        var physics = scene.Physics();
        // Projectiles fly through each other; goons ignore the set (only hits count for them) and each other; the head
        // only meets what can kill it.
        physics.IgnoreLayerCollision(Projectile, Projectile);
        physics.IgnoreLayerCollision(Enemy, Default);
        physics.IgnoreLayerCollision(Enemy, Enemy);
        physics.IgnoreLayerCollision(PlayerHead, Default);
        physics.IgnoreLayerCollision(PlayerHead, Grabbable);
        // A fire's trigger is there to find goons: nothing else may enter it (a hand, an item, the head).
        foreach (var other in (ReadOnlySpan<int>)[Default, Projectile, Grabbable, Grabbing, Hand, HandPlayer, PlayerHead, Fire])
        {
            physics.IgnoreLayerCollision(Fire, other);
        }
    }
}
