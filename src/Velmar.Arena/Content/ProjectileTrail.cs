using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Content;

/// <summary>
/// Keeps the line renderer on the same object as a short trail behind the projectile: its last positions, newest
/// first, restarted at every launch. The trail ends before the first point closer than <see cref="cameraClearance"/>
/// to the view camera: a ribbon a few centimetres wide passing by the eye would fill the view as a flat wedge (a near
/// miss), and the projectile itself shows where the shot is. Allocates nothing per frame.
/// </summary>
public sealed class ProjectileTrail : Component
{
    /// <summary>Scene setting: number of trail points.</summary>
    public int points = 8;

    /// <summary>Scene setting: metres from the view camera inside which no trail is drawn.</summary>
    public float cameraClearance = 1.2f;

    /// <summary>Scene setting: the view camera; the scene's first camera when unset.</summary>
    public Camera? viewCamera;

    private LineRenderer? _line;
    private Vector3[] _history = [];

    /// <summary>Number of trail points drawn this frame (for tests).</summary>
    public int DrawnPoints => _line?.PositionCount ?? 0;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _line = GetComponent<LineRenderer>();
        _history = new Vector3[Math.Max(2, points)];
    }

    /// <inheritdoc />
    protected override void OnStart() => viewCamera ??= Scene.FindComponent<Camera>();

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

        var count = _history.Length;
        if (viewCamera.Exists())
        {
            var eye = viewCamera.Transform.Position;
            var clearance = cameraClearance * cameraClearance;
            for (var i = 0; i < _history.Length; i++)
            {
                if (Vector3.DistanceSquared(_history[i], eye) < clearance)
                {
                    count = i;
                    break;
                }
            }
        }

        // A single point draws nothing; none at all is the same.
        _line.PositionCount = count >= 2 ? count : 0;
        if (count >= 2)
        {
            _line.SetPositions(_history.AsSpan(0, count));
        }
    }
}
