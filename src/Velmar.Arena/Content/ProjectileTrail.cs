using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Content;

/// <summary>
/// Keeps the line renderer on the same object as a short trail behind the projectile: its last positions, newest
/// first, restarted at every launch. Allocates nothing per frame.
/// </summary>
public sealed class ProjectileTrail : Component
{
    /// <summary>Scene setting: number of trail points.</summary>
    public int points = 8;

    private LineRenderer? _line;
    private Vector3[] _history = [];

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _line = GetComponent<LineRenderer>();
        _history = new Vector3[Math.Max(2, points)];
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Array.Fill(_history, Transform.Position);
        Publish();
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        Array.Copy(_history, 0, _history, 1, _history.Length - 1);
        _history[0] = Transform.Position;
        Publish();
    }

    private void Publish()
    {
        if (_line is null)
        {
            return;
        }

        _line.PositionCount = _history.Length;
        _line.SetPositions(_history);
    }
}
