using Velmar.Engine;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Game;

/// <summary>
/// On a flame's trigger collider: lights the "Lightable" colliders that enter it. A cigarette's collider lights the
/// cigarette (its glow starts); a wick, a "Lightable" child of a molotov bottle, primes the bottle (the wick starts
/// burning). Each enterer's name goes to the log.
/// </summary>
public sealed class LightItem : Component
{
    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        Log.Info(obj.Name, this);
        if (!obj.CompareTag(ArenaVocabulary.LightableTag))
        {
            return;
        }

        if (obj.GetComponent<CigaretteEffect>() is { } cigarette)
        {
            cigarette.isLit = true;
            StartEffect(obj, "cigarette");
        }

        if (obj.Transform.Parent?.SceneObject is { } parent && parent.GetComponent<MolotovEffect>() is { } bottle)
        {
            bottle.isPrimed = true;
            StartEffect(parent, "bottle");
        }
    }

    private void StartEffect(SceneObject item, string kind)
    {
        var effect = item.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (effect is null)
        {
            VelmarReport.Once(this, "no effect " + kind, $"The lit {kind} '{item.Name}' has no particle system to show that it burns.");
            return;
        }

        effect.SceneObject.SetActive(true);
        effect.Play();
    }
}
