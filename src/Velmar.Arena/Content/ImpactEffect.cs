using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Content;

/// <summary>Plays the arena's shared impact cue (a sound and sparks) where this object's contacts begin.</summary>
public sealed class ImpactEffect : Component
{
    private EffectCue? _cue;

    /// <inheritdoc />
    protected override void OnStart() => _cue = Scene.Find(ArenaScene.ImpactEffectsName)?.GetComponent<EffectCue>();

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (_cue is not null && _cue.Exists())
        {
            _cue.PlayAt(contact.PointCount > 0 ? contact.Points[0].Point : Transform.Position);
        }
    }
}
