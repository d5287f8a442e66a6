using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Game;

/// <summary>
/// On the root of a burning molotov's fire, beside the trigger sphere the bottle gives it: every enemy ("Enemy") whose
/// collider enters the trigger is switched off at once (deactivated, not destroyed).
/// </summary>
public sealed class MolotovFire : Component
{
    /// <summary>Raised with each enemy the fire has just switched off (scene hooks: a sound, a puff).</summary>
    public SceneEvent<SceneObject> onEnemyBurnt = new();

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(ArenaVocabulary.EnemyTag))
        {
            return;
        }

        obj.SetActive(false);
        onEnemyBurnt.Invoke(obj);
    }
}
