using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>Optional hand settings: colliders the hand on the same object never collides with.</summary>
public sealed class HandAdvancedOptions : Component
{
    /// <summary>Colliders the hand ignores from its first frame on.</summary>
    public List<ShapeCollider> ignoreHandCollider = [];

    private Hand? _hand;

    /// <inheritdoc />
    protected override void OnCreate() => _hand = GetComponent<Hand>();

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!_hand.Exists())
        {
            return;
        }

        foreach (var collider in ignoreHandCollider)
        {
            if (collider.Exists())
            {
                _hand.HandIgnoreCollider(collider, true);
            }
        }
    }
}
