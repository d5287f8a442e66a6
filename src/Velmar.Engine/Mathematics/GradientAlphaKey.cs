namespace Velmar.Engine.Mathematics;

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
/// <param name="Alpha">Opacity at the key, 1 is opaque.</param>
/// <param name="Time">Position on the gradient, in [0, 1].</param>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
