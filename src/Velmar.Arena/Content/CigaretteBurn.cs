using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;

namespace Velmar.Arena.Content;

/// <summary>
/// Shows a lit cigarette burning down: the paper shortens from its burning end (local +X) with the time it has left,
/// and the glow stays on that end. Reads the <see cref="CigaretteEffect"/> on the same object.
/// </summary>
public sealed class CigaretteBurn : Component
{
    /// <summary>Scene setting: the paper, a child whose local Y axis lies along the cigarette's X.</summary>
    public Transform? paper;

    /// <summary>Scene setting: the glow at the burning end, a child of the cigarette.</summary>
    public Transform? glow;

    private CigaretteEffect? _effect;
    private float _burnTime;
    private Vector3 _paperPosition;
    private Vector3 _paperScale;
    private Vector3 _glowPosition;
    private float _length;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _effect = GetComponent<CigaretteEffect>();
        _burnTime = _effect?.timeToLive ?? 0f;
        if (paper.Exists() && glow.Exists())
        {
            _paperPosition = paper.LocalPosition;
            _paperScale = paper.LocalScale;
            _glowPosition = glow.LocalPosition;
            _length = 2f * (_glowPosition.X - _paperPosition.X);
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_effect is null || !_effect.isLit || _burnTime <= 0f || !paper.Exists() || !glow.Exists())
        {
            return;
        }

        // Never quite to nothing: the last tenth is still there when the cigarette goes.
        var left = 0.1f + 0.9f * Math.Clamp(_effect.timeToLive / _burnTime, 0f, 1f);
        var burnt = _length * (1f - left);
        paper.LocalScale = _paperScale with { Y = _paperScale.Y * left };
        paper.LocalPosition = _paperPosition - new Vector3(burnt * 0.5f, 0f, 0f);
        glow.LocalPosition = _glowPosition - new Vector3(burnt, 0f, 0f);
    }
}
