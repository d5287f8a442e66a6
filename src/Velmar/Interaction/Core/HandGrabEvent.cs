namespace Velmar.Interaction.Core;

/// <summary>A hand event about a grabbable; the grabbable is none for the trigger events (input pressed or given).</summary>
public delegate void HandGrabEvent(Hand hand, Grabbable? grabbable);
