using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>
/// A scene-bound event list with (hand, grabbable): persistent listeners set by the scene builder plus listeners
/// added at run time, each run in its own guard. Invoking an empty list does nothing. Copies of an object keep this
/// kind and get the persistent listeners, rebound into the copy.
/// </summary>
public class SceneHandGrabEvent : SceneEvent<Hand, Grabbable?>;
