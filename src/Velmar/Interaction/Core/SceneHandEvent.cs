using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>
/// A scene-bound event list with (hand): persistent listeners set by the scene builder plus listeners added at run
/// time, each run in its own guard. Invoking an empty list does nothing.
/// </summary>
public class SceneHandEvent : ISceneCopyable
{
    private SceneEvent<Hand> _inner = new();

    /// <summary>Number of listeners of both kinds.</summary>
    public int ListenerCount => _inner.ListenerCount;

    /// <summary>Adds a persistent listener (scene content; copied with the object).</summary>
    public void AddPersistentListener(Action<Hand> listener) => _inner.AddPersistentListener(listener);

    /// <summary>Adds a persistent listener that ignores the argument.</summary>
    public void AddPersistentListener(Action listener) => _inner.AddPersistentListener(listener);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action<Hand> listener) => _inner.AddListener(listener);

    /// <summary>Removes a run-time listener added with the same delegate.</summary>
    public void RemoveListener(Action<Hand> listener) => _inner.RemoveListener(listener);

    /// <summary>Removes every run-time listener.</summary>
    public void RemoveAllListeners() => _inner.RemoveAllListeners();

    /// <summary>Calls every listener.</summary>
    public void Invoke(Hand hand) => _inner.Invoke(hand);

    /// <inheritdoc />
    public object CopyFor(CopyMap map)
    {
        var copy = (SceneHandEvent)Activator.CreateInstance(GetType())!;
        copy._inner = (SceneEvent<Hand>)_inner.CopyFor(map);
        return copy;
    }
}
