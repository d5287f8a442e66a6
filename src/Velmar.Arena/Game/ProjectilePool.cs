using Velmar.Engine;

namespace Velmar.Arena.Game;

/// <summary>
/// Fills the salvo director's pool once, when the scene is created: 25 inactive projectiles per configured turret.
/// Projectiles are never created or destroyed during play.
/// </summary>
public sealed class ProjectilePool : Component
{
    /// <summary>Scene setting: the director whose pool this fills.</summary>
    public ProjectileSpawnerController? projectileSpawnerController;

    /// <summary>Scene setting: the projectile template (a <see cref="Projectile"/> with a body).</summary>
    public SceneObject? projectile;

    /// <summary>Number of projectiles created: 25 × the game controller's turrets per wave.</summary>
    public int poolSize;

    /// <summary>True once the pool is filled.</summary>
    public bool IsPoolCreated { get; private set; }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        var queue = new Queue<Projectile>();
        projectileSpawnerController!.projectilePool = queue;

        GameController? controller = null;
        foreach (var candidate in Scene.FindAllWithTag(ArenaVocabulary.GameControllerTag))
        {
            controller = candidate.GetComponent<GameController>();
            if (controller is not null)
            {
                break;
            }
        }

        if (controller is null)
        {
            Log.Error("No \"GameController\"-tagged object with a GameController: the projectile pool stays empty.", this);
            return;
        }

        poolSize = 25 * controller.maxProjectileSpawner;
        for (var i = 0; i < poolSize; i++)
        {
            var copy = Scene.Instantiate(projectile!);
            copy.SetActive(false);
            queue.Enqueue(copy.GetComponent<Projectile>()!);
        }

        IsPoolCreated = true;
    }
}
