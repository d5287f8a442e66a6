namespace Velmar.Engine;

/// <summary>
/// A scene-bound event list without arguments: persistent listeners set by the scene builder plus listeners added at
/// run time. Invoking calls every persistent listener, then every run-time listener, in the order added; each runs in
/// its own guard. Invoking an empty list does nothing. Copies of an object get the persistent listeners, rebound to
/// the copied components when their targets lie in the copied subtree.
/// </summary>
/// <remarks>
/// The event kinds may be derived to give an event a name of its own (<c>class DoorOpened : SceneEvent {}</c>). A copy
/// is a new instance of the derived kind, made through its parameterless constructor (public, protected or private),
/// holding the remapped persistent listeners. A derived kind therefore declares no state of its own: it would not be
/// copied. A derived kind without a parameterless constructor fails the copy with an
/// <see cref="InvalidOperationException"/>.
/// </remarks>
public class SceneEvent : ISceneCopyable
{
    private readonly List<Action> _persistent = [];
    private readonly List<Action> _runtime = [];
    private ListenerBuffer<Action> _buffer;

    /// <summary>Number of listeners of both kinds.</summary>
    public int ListenerCount => _persistent.Count + _runtime.Count;

    /// <summary>Adds a persistent listener (scene content; copied with the object).</summary>
    public void AddPersistentListener(Action listener) => _persistent.Add(listener);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener) => _runtime.Add(listener);

    /// <summary>Removes a run-time listener added with the same delegate.</summary>
    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    /// <summary>Removes every run-time listener.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        if (ListenerCount == 0)
        {
            return;
        }

        var listeners = _buffer.Take(_persistent, _runtime, out var count);
        for (var i = 0; i < count; i++)
        {
            EventGuard.Run(listeners[i]);
        }

        _buffer.Return(listeners, count);
    }

    /// <inheritdoc />
    public object CopyFor(CopyMap map)
    {
        var copy = SceneEventKind.NewOfKind(this);
        foreach (var listener in _persistent)
        {
            copy._persistent.Add((Action)map.RemapDelegate(listener));
        }

        return copy;
    }

}

/// <summary>
/// The listener snapshot an invoke walks, kept between invokes so that raising an event allocates nothing once its
/// listener count has settled. A nested invoke of the same event, while the kept array is in use, takes a fresh one.
/// </summary>
internal struct ListenerBuffer<T>
    where T : class
{
    private T[]? _spare;

    public T[] Take(List<T> persistent, List<T> runtime, out int count)
    {
        count = persistent.Count + runtime.Count;
        var buffer = _spare is { } spare && spare.Length >= count ? spare : new T[count];
        _spare = null;
        persistent.CopyTo(buffer, 0);
        runtime.CopyTo(buffer, persistent.Count);
        return buffer;
    }

    public void Return(T[] buffer, int count)
    {
        // Cleared so the kept array does not hold on to listeners removed since.
        Array.Clear(buffer, 0, count);
        _spare = buffer;
    }
}

/// <summary>
/// A scene-bound event list with one argument; persistent listeners may ignore the argument. Derive it to name an
/// event (<c>class SceneHandEvent : SceneEvent&lt;Hand&gt; {}</c>); copies keep the derived kind (see the remarks of
/// <see cref="SceneEvent"/> for what a derived kind must provide).
/// </summary>
public class SceneEvent<T1> : ISceneCopyable
{
    private readonly List<Action<T1>> _persistent = [];
    private readonly List<Action<T1>> _runtime = [];
    private ListenerBuffer<Action<T1>> _buffer;

    /// <summary>Number of listeners of both kinds.</summary>
    public int ListenerCount => _persistent.Count + _runtime.Count;

    /// <summary>Adds a persistent listener.</summary>
    public void AddPersistentListener(Action<T1> listener) => _persistent.Add(listener);

    /// <summary>Adds a persistent listener that ignores the argument.</summary>
    public void AddPersistentListener(Action listener) => _persistent.Add(new ArgumentDropper<T1>(listener).Invoke);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action<T1> listener) => _runtime.Add(listener);

    /// <summary>Removes a run-time listener added with the same delegate.</summary>
    public void RemoveListener(Action<T1> listener) => _runtime.Remove(listener);

    /// <summary>Removes every run-time listener.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Calls every listener with the argument.</summary>
    public void Invoke(T1 arg1)
    {
        if (ListenerCount == 0)
        {
            return;
        }

        var listeners = _buffer.Take(_persistent, _runtime, out var count);
        for (var i = 0; i < count; i++)
        {
            EventGuard.Run(listeners[i], arg1);
        }

        _buffer.Return(listeners, count);
    }

    /// <inheritdoc />
    public object CopyFor(CopyMap map)
    {
        var copy = SceneEventKind.NewOfKind(this);
        foreach (var listener in _persistent)
        {
            copy._persistent.Add(listener.Target is ArgumentDropper<T1> dropper
                ? new ArgumentDropper<T1>((Action)map.RemapDelegate(dropper.Listener)).Invoke
                : (Action<T1>)map.RemapDelegate(listener));
        }

        return copy;
    }
}

/// <summary>
/// A scene-bound event list with two arguments; persistent listeners may ignore the arguments. Derive it to name an
/// event (<c>class SceneHandGrabEvent : SceneEvent&lt;Hand, Grabbable&gt; {}</c>); copies keep the derived kind (see the
/// remarks of <see cref="SceneEvent"/> for what a derived kind must provide).
/// </summary>
public class SceneEvent<T1, T2> : ISceneCopyable
{
    private readonly List<Action<T1, T2>> _persistent = [];
    private readonly List<Action<T1, T2>> _runtime = [];
    private ListenerBuffer<Action<T1, T2>> _buffer;

    /// <summary>Number of listeners of both kinds.</summary>
    public int ListenerCount => _persistent.Count + _runtime.Count;

    /// <summary>Adds a persistent listener.</summary>
    public void AddPersistentListener(Action<T1, T2> listener) => _persistent.Add(listener);

    /// <summary>Adds a persistent listener that ignores the arguments.</summary>
    public void AddPersistentListener(Action listener) => _persistent.Add(new ArgumentDropper<T1, T2>(listener).Invoke);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action<T1, T2> listener) => _runtime.Add(listener);

    /// <summary>Removes a run-time listener added with the same delegate.</summary>
    public void RemoveListener(Action<T1, T2> listener) => _runtime.Remove(listener);

    /// <summary>Removes every run-time listener.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Calls every listener with the arguments.</summary>
    public void Invoke(T1 arg1, T2 arg2)
    {
        if (ListenerCount == 0)
        {
            return;
        }

        var listeners = _buffer.Take(_persistent, _runtime, out var count);
        for (var i = 0; i < count; i++)
        {
            EventGuard.Run(listeners[i], arg1, arg2);
        }

        _buffer.Return(listeners, count);
    }

    /// <inheritdoc />
    public object CopyFor(CopyMap map)
    {
        var copy = SceneEventKind.NewOfKind(this);
        foreach (var listener in _persistent)
        {
            copy._persistent.Add(listener.Target is ArgumentDropper<T1, T2> dropper
                ? new ArgumentDropper<T1, T2>((Action)map.RemapDelegate(dropper.Listener)).Invoke
                : (Action<T1, T2>)map.RemapDelegate(listener));
        }

        return copy;
    }
}

/// <summary>Makes the empty event list a copy starts from, of the source's own (possibly derived) kind.</summary>
internal static class SceneEventKind
{
    public static T NewOfKind<T>(T source)
        where T : class
    {
        var kind = source.GetType();
        if (kind == typeof(T))
        {
            return (T)Activator.CreateInstance(kind)!;
        }

        try
        {
            return (T)Activator.CreateInstance(kind, nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw new InvalidOperationException(
                $"The event kind {kind.Name} cannot be copied: an event kind needs a parameterless constructor.", ex);
        }
    }
}

internal sealed class ArgumentDropper<T1>(Action listener)
{
    public Action Listener { get; } = listener;

    public void Invoke(T1 arg1) => Listener();
}

internal sealed class ArgumentDropper<T1, T2>(Action listener)
{
    public Action Listener { get; } = listener;

    public void Invoke(T1 arg1, T2 arg2) => Listener();
}
