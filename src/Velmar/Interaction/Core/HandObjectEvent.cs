using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>A hand event about another scene object (contacts and trigger volumes).</summary>
public delegate void HandObjectEvent(Hand hand, SceneObject other);
