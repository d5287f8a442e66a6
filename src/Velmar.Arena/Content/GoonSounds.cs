using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Animation;

namespace Velmar.Arena.Content;

/// <summary>Cries once, through the shared impact cue's source, when the goon on this object starts dying.</summary>
public sealed class GoonSounds : Component
{
    private Animator? _animator;
    private SoundCue? _cue;
    private bool _cried;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _cue = Scene.Find(ArenaScene.DeathAudioName)?.GetComponent<SoundCue>();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_cried || _animator is null || !_animator.GetBool(ArenaVocabulary.IsDying))
        {
            return;
        }

        _cried = true;
        if (_cue.Exists())
        {
            _cue.PlayAt(Transform.Position);
        }
    }
}
