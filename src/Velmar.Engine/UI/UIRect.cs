using System.Numerics;

namespace Velmar.Engine.UI;

/// <summary>
/// A rectangle in canvas pixels: <see cref="X"/>, <see cref="Y"/> is its top-left corner (canvas origin top left, +Y
/// down), <see cref="Width"/> and <see cref="Height"/> its extent.
/// </summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge (X + Width).</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge (Y + Height).</summary>
    public float Bottom => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;
}
