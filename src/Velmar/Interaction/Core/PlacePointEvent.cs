namespace Velmar.Interaction.Core;

/// <summary>A place point event about a grabbable.</summary>
public delegate void PlacePointEvent(PlacePoint point, Grabbable grabbable);
