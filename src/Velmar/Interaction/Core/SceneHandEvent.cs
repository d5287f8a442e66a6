using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>
/// A scene-bound event list with (hand): persistent listeners set by the scene builder plus listeners added at run
/// time, each run in its own guard. Invoking an empty list does nothing.
/// </summary>
public class SceneHandEvent : SceneEvent<Hand>;
