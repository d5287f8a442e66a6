using Velmar.Engine;

namespace Velmar.Arena.Content;

/// <summary>
/// The usable items as scene templates, built by <see cref="ArenaScene.BuildItemTemplates"/>: what the item spawner
/// throws and what the items room lays on its table. Copies of them work alone: every reference they need is inside
/// them (the bottle's fire template is a template of the same scene).
/// </summary>
/// <param name="Lighter">A lighter: its flame burns while held and lights what it touches.</param>
/// <param name="Cigarette">A cigarette: lit by a flame; at the mouth it slows the game to half speed.</param>
/// <param name="Molotov">A molotov bottle: its wick lit by a flame, it bursts into fire on the floor or an enemy.</param>
/// <param name="Fire">The fire a bottle bursts into: flames, light, crackle; switches enemies off.</param>
/// <param name="Crate">A plain crate to block with.</param>
public sealed record ArenaItemTemplates(SceneObject Lighter, SceneObject Cigarette, SceneObject Molotov, SceneObject Fire, SceneObject Crate)
{
    /// <summary>What the item spawner chooses from: lighter, cigarette, bottle, crate.</summary>
    public IReadOnlyList<SceneObject> Thrown => [Lighter, Cigarette, Molotov, Crate];
}
