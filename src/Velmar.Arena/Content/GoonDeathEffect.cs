using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Animation;

namespace Velmar.Arena.Content;

/// <summary>Plays the shared goon-death cue (a cry and a burst) once, when the goon on this object starts dying.</summary>
public sealed class GoonDeathEffect : Component
{
    private Animator? _animator;
    private EffectCue? _cue;
    private bool _played;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _cue = Scene.Find(ArenaScene.DeathEffectsName)?.GetComponent<EffectCue>();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_played || _animator is null || !_animator.GetBool(ArenaVocabulary.IsDying))
        {
            return;
        }

        _played = true;
        if (_cue.Exists())
        {
            _cue.PlayAt(Transform.Position);
        }
    }
}
