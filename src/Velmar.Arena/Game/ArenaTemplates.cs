using Velmar.Engine;

namespace Velmar.Arena.Game;

/// <summary>
/// The templates the game copies during play, as <see cref="ArenaGame.Wire"/> takes them.
/// </summary>
/// <param name="Turret">Placed on turret markers each wave; carries a <see cref="ProjectileSpawner"/>.</param>
/// <param name="Goon">Placed on goon markers each wave.</param>
/// <param name="Projectile">Copied into the projectile pool at scene creation; carries a <see cref="Game.Projectile"/>.</param>
/// <param name="Items">What the item spawner throws; each carries a body.</param>
public sealed record ArenaTemplates(SceneObject Turret, SceneObject Goon, SceneObject Projectile, IReadOnlyList<SceneObject> Items);
