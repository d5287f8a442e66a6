using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Content;

/// <summary>Sounds the arena's shared impact cue where this object's contacts begin.</summary>
public sealed class ImpactSound : Component
{
    private SoundCue? _cue;

    /// <inheritdoc />
    protected override void OnStart() => _cue = Scene.Find(ArenaScene.ImpactAudioName)?.GetComponent<SoundCue>();

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (_cue is not null && _cue.Exists())
        {
            _cue.PlayAt(contact.PointCount > 0 ? contact.Points[0].Point : Transform.Position);
        }
    }
}
