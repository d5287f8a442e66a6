namespace Velmar.Interaction.Core;

/// <summary>A hand event without further arguments (hand-area components).</summary>
public delegate void HandEvent(Hand hand);
