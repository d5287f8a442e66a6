using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Game;

/// <summary>
/// A molotov bottle: once primed (a flame lit its wick), the first contact with the floor ("Floor") or an enemy
/// ("Enemy") bursts it into a copy of <see cref="fire"/> at the bottle's position, given a trigger sphere of radius
/// <see cref="FireRadius"/>, and the bottle is gone. Unprimed, or touching anything else, it stays a bottle.
/// </summary>
public sealed class MolotovEffect : Component
{
    /// <summary>Radius of the trigger sphere added to the fire, metres.</summary>
    public const float FireRadius = 2f;

    /// <summary>Scene setting: the fire template; its root carries <see cref="MolotovFire"/>.</summary>
    public SceneObject? fire;

    /// <summary>True once a flame has lit the wick; false on the first frame.</summary>
    public bool isPrimed;

    /// <inheritdoc />
    protected override void OnStart() => isPrimed = false;

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (!isPrimed || !(Bears(contact.OtherObject) || Bears(contact.OtherCollider.SceneObject)))
        {
            return;
        }

        if (fire is null || fire.IsDestroyed)
        {
            VelmarReport.Once(this, "no fire", $"The bottle '{Name}' has no fire template; it bursts into nothing.");
        }
        else
        {
            var copy = Scene.Instantiate(fire, Transform.Position, Quaternion.Identity);
            copy.SetActive(true);
            var trigger = copy.AddComponent<SphereCollider>();
            trigger.Radius = FireRadius;
            trigger.IsTrigger = true;
        }

        Scene.Destroy(SceneObject);
    }

    private static bool Bears(SceneObject obj) =>
        obj.CompareTag(ArenaVocabulary.FloorTag) || obj.CompareTag(ArenaVocabulary.EnemyTag);
}
