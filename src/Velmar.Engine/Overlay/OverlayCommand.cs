using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Overlay;

/// <summary>One 2D drawing command in window pixels (origin top left, +Y down).</summary>
public readonly record struct OverlayCommand(OverlayCommandKind Kind, Vector2 A, Vector2 B, float Size, Color Color, string? Text);
