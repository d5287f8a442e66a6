using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>A contact or trigger event about the other object.</summary>
public delegate void CollisionEvent(SceneObject from);
