using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>
/// Keeps a held grabbable in the hand: while held, the normal release does nothing and a grab input invokes
/// <see cref="OnGrabPressed"/> instead; only a forced release lets it go.
/// </summary>
public sealed class GrabLock : Component
{
    /// <summary>Invoked when the grab input is pressed while the object is held.</summary>
    public SceneEvent OnGrabPressed = new();
}
