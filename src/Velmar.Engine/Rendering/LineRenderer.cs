using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// A polyline through an ordered list of points, drawn as a camera-facing ribbon <see cref="Width"/> metres wide
/// (tapering linearly to <see cref="EndWidth"/> when that is set), coloured along its length by
/// <see cref="ColorGradient"/> (0 at the first point, 1 at the last). Points are world positions unless
/// <see cref="UseWorldSpace"/> is off, in which case they are local to the object. <see cref="Component.Enabled"/>
/// shows and hides it.
/// </summary>
public sealed class LineRenderer : Component
{
    [Setting]
    private Vector3[] _positions = [];

    [Setting]
    private int _count;

    /// <summary>Number of points drawn. Growing keeps the points so far and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            for (var i = _count; i < value; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    /// <summary>Width in metres at the first point (and everywhere unless <see cref="EndWidth"/> is set).</summary>
    public float Width { get; set; } = 0.02f;

    /// <summary>Width in metres at the last point, or <c>null</c> for a constant <see cref="Width"/>.</summary>
    public float? EndWidth { get; set; }

    /// <summary>Colour along the line, alpha included.</summary>
    public Gradient ColorGradient { get; set; } = Gradient.Solid(Color.White);

    /// <summary>True when the points are world positions; false for positions local to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>True to join the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Optional material: its colour tints the gradient and its blend mode applies (lines are never lit).</summary>
    public Material? Material { get; set; }

    /// <summary>Sets point <paramref name="index"/> (within <see cref="PositionCount"/>).</summary>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <summary>Point <paramref name="index"/> as stored (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces every point: the count becomes the length of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The width in metres at fraction <paramref name="t"/> (0 to 1) of the line.</summary>
    public float WidthAt(float t) => EndWidth is { } end ? MathX.Lerp(Width, end, t) : Width;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Scene).Lines.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Lines.Remove(this);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }
    }
}
