namespace Velmar.Arena.Game;

/// <summary>The tags, object names and animator vocabulary the game's components look for. Compared exactly.</summary>
public static class ArenaVocabulary
{
    /// <summary>Tag of the object carrying <see cref="GameController"/>.</summary>
    public const string GameControllerTag = "GameController";

    /// <summary>Tag of the object carrying <see cref="ProjectileSpawnerController"/>.</summary>
    public const string SalvoDirectorTag = "ProjectileSpawnerController";

    /// <summary>Tag of the object carrying <see cref="ItemSpawner"/>.</summary>
    public const string ItemSpawnerTag = "ItemSpawner";

    /// <summary>Tag of the turret markers.</summary>
    public const string TurretMarkerTag = "SpawnerPosition";

    /// <summary>Tag of the goon markers.</summary>
    public const string GoonMarkerTag = "SpecialPosition";

    /// <summary>Tag of placed turrets.</summary>
    public const string TurretTag = "Spawner";

    /// <summary>Tag of the player rig and of the head follower.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Tag of goons.</summary>
    public const string EnemyTag = "Enemy";

    /// <summary>Tag of the arena floor.</summary>
    public const string FloorTag = "Floor";

    /// <summary>Tag of colliders a flame can light.</summary>
    public const string LightableTag = "Lightable";

    /// <summary>Name of the physics object that follows the player's head.</summary>
    public const string HeadFollowerName = "Head Follower";

    /// <summary>Goon animator parameter: attacking.</summary>
    public const string IsAttacking = "IsAttacking";

    /// <summary>Goon animator parameter: dying.</summary>
    public const string IsDying = "IsDying";

    /// <summary>Goon animator state (layer 0) after dying.</summary>
    public const string DeadState = "Dead";
}
