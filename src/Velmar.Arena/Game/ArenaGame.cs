using System.Numerics;
using Velmar.Engine;

namespace Velmar.Arena.Game;

/// <summary>
/// The game's wiring, shared by the arena scene and by every test that builds a smaller arena: the tagged objects
/// carrying the game controller, the salvo director, the projectile pool and the item spawner, the references between
/// them and to the templates, and the tags the game finds its templates and markers by. Scenery, sounds and the player
/// rig stay with the caller.
/// </summary>
public sealed class ArenaGame
{
    private ArenaGame(GameController controller, ProjectileSpawnerController director, ProjectilePool pool, ItemSpawner itemSpawner)
    {
        Controller = controller;
        Director = director;
        Pool = pool;
        ItemSpawner = itemSpawner;
    }

    /// <summary>The game controller, on the object tagged <see cref="ArenaVocabulary.GameControllerTag"/>.</summary>
    public GameController Controller { get; }

    /// <summary>The salvo director, on the object tagged <see cref="ArenaVocabulary.SalvoDirectorTag"/>.</summary>
    public ProjectileSpawnerController Director { get; }

    /// <summary>The pool filler; the pool is full once this call returns.</summary>
    public ProjectilePool Pool { get; }

    /// <summary>The item spawner, on the object tagged <see cref="ArenaVocabulary.ItemSpawnerTag"/>.</summary>
    public ItemSpawner ItemSpawner { get; }

    /// <summary>
    /// Wires the game into <paramref name="scene"/> while it is built: tags the turret and goon templates, then creates
    /// "Game Controller", "Salvo Director", "Projectile Pool" (which fills the director's pool from the projectile
    /// template at once) and "Item Spawner" under <paramref name="itemSpawnerParent"/> (a scene root when <c>null</c>)
    /// at the local <paramref name="itemSpawnerPosition"/> in metres, in that order, since the pool looks the controller
    /// up when it is created. The item spawner shows the first skinned mesh found under its parent as the thrower.
    /// </summary>
    /// <exception cref="ArgumentException">The turret template has no <see cref="ProjectileSpawner"/>, or the projectile template no <see cref="Projectile"/>.</exception>
    public static ArenaGame Wire(Scene scene, ArenaTemplates templates, Transform? itemSpawnerParent, Vector3 itemSpawnerPosition)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(templates);
        if (templates.Turret.GetComponent<ProjectileSpawner>() is null)
        {
            throw new ArgumentException($"The turret template '{templates.Turret.Name}' needs a ProjectileSpawner.", nameof(templates));
        }

        if (templates.Projectile.GetComponent<Projectile>() is null)
        {
            throw new ArgumentException($"The projectile template '{templates.Projectile.Name}' needs a Projectile.", nameof(templates));
        }

        templates.Turret.Tag = ArenaVocabulary.TurretTag;
        templates.Goon.Tag = ArenaVocabulary.EnemyTag;

        var controllerObject = scene.CreateObject("Game Controller");
        controllerObject.Tag = ArenaVocabulary.GameControllerTag;
        var controller = controllerObject.AddComponent<GameController>();
        controller.projectileSpawner = templates.Turret;
        controller.specialSpawner = templates.Goon;

        var directorObject = scene.CreateObject("Salvo Director");
        directorObject.Tag = ArenaVocabulary.SalvoDirectorTag;
        var director = directorObject.AddComponent<ProjectileSpawnerController>();

        var pool = scene.CreateObject("Projectile Pool").AddComponent<ProjectilePool>();
        pool.projectileSpawnerController = director;
        pool.projectile = templates.Projectile;

        var spawnerObject = scene.CreateObject("Item Spawner", itemSpawnerParent);
        spawnerObject.Tag = ArenaVocabulary.ItemSpawnerTag;
        spawnerObject.Transform.LocalPosition = itemSpawnerPosition;
        var itemSpawner = spawnerObject.AddComponent<ItemSpawner>();
        itemSpawner.items.AddRange(templates.Items);
        return new ArenaGame(controller, director, pool, itemSpawner);
    }

    /// <summary>A turret marker: an object tagged <see cref="ArenaVocabulary.TurretMarkerTag"/> named "Turret Marker <paramref name="index"/>", at the local <paramref name="position"/>.</summary>
    public static SceneObject TurretMarker(Scene scene, int index, Transform? parent, Vector3 position) =>
        Marker(scene, $"Turret Marker {index}", ArenaVocabulary.TurretMarkerTag, parent, position);

    /// <summary>A goon marker: an object tagged <see cref="ArenaVocabulary.GoonMarkerTag"/> named "Goon Marker <paramref name="index"/>", at the local <paramref name="position"/>.</summary>
    public static SceneObject GoonMarker(Scene scene, int index, Transform? parent, Vector3 position) =>
        Marker(scene, $"Goon Marker {index}", ArenaVocabulary.GoonMarkerTag, parent, position);

    private static SceneObject Marker(Scene scene, string name, string tag, Transform? parent, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var marker = scene.CreateObject(name, parent);
        marker.Tag = tag;
        marker.Transform.LocalPosition = position;
        return marker;
    }
}
