using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>Turns its object about world up.</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate in degrees per second.</summary>
    public float degreesPerSecond = 30f;

    /// <inheritdoc />
    protected override void OnUpdate() => Transform.RotateWorld(Vector3.UnitY, degreesPerSecond * Time.FrameTime);
}

/// <summary>Bobs its object up and down around where it started.</summary>
public sealed class Bob : Component
{
    /// <summary>Phase offset in radians.</summary>
    public float phase;

    /// <summary>Height of the bob in metres.</summary>
    public float amplitude = 0.12f;

    private Vector3 _rest;

    /// <inheritdoc />
    protected override void OnStart() => _rest = Transform.LocalPosition;

    /// <inheritdoc />
    protected override void OnUpdate() =>
        Transform.LocalPosition = _rest + new Vector3(0f, amplitude * MathF.Sin(Time.GameTime * 2f + phase), 0f);
}

/// <summary>Pulses the opacity of its renderer's own material instance.</summary>
public sealed class Pulse : Component
{
    private Material? _material;
    private float _baseAlpha;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _material = GetComponent<MeshRenderer>()?.Material;
        _baseAlpha = _material?.Color.A ?? 1f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_material is not null)
        {
            _material.Color = _material.Color.WithAlpha(_baseAlpha * (0.65f + 0.35f * MathF.Sin(Time.GameTime * 3f)));
        }
    }
}

/// <summary>Flickers the light on its object like a fire.</summary>
public sealed class Flicker : Component
{
    private Light? _light;
    private float _base;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _light = GetComponent<Light>();
        _base = _light?.Intensity ?? 1f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_light is not null)
        {
            var t = Time.GameTime;
            _light.Intensity = _base * (0.85f + 0.1f * MathF.Sin(t * 13f) + 0.05f * MathF.Sin(t * 31f));
        }
    }
}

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
