namespace Velmar.Engine.Mathematics;

/// <summary>A colour key of a <see cref="Gradient"/>; only the RGB channels of <paramref name="Color"/> are used.</summary>
/// <param name="Color">Colour at the key; its alpha is ignored (alpha comes from the alpha keys).</param>
/// <param name="Time">Position on the gradient, in [0, 1].</param>
public readonly record struct GradientColorKey(Color Color, float Time);
