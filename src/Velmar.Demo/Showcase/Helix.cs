using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>Keeps the line renderer on its object in a turning helix around the object.</summary>
public sealed class Helix : Component
{
    /// <summary>Number of points.</summary>
    public int points = 90;

    /// <summary>Height in metres.</summary>
    public float height = 2.6f;

    /// <summary>Radius in metres.</summary>
    public float radius = 0.35f;

    /// <summary>Turns from bottom to top.</summary>
    public float turns = 4f;

    private LineRenderer? _line;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _line = GetComponent<LineRenderer>();
        if (_line is not null)
        {
            _line.PositionCount = points;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_line is null)
        {
            return;
        }

        var origin = Transform.Position;
        var spin = Time.GameTime * 1.5f;
        for (var i = 0; i < points; i++)
        {
            var u = i / (float)(points - 1);
            var a = u * turns * MathF.Tau + spin;
            _line.SetPosition(i, origin + new Vector3(MathF.Cos(a) * radius, u * height + 0.05f, MathF.Sin(a) * radius));
        }
    }
}
