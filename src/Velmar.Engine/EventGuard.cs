namespace Velmar.Engine;

/// <summary>
/// The one guard around callbacks: lifecycle callbacks, passes, routines, systems, render callbacks and every event
/// listener run through it, so a failing callback is logged and the caller goes on with the next one.
/// <para>Where an exception goes: to the log the engine passes (a scene's own passes), otherwise to the log of
/// <see cref="Runtime.Current"/>, the runtime in scope on this thread. A runtime is in scope while it loads a scene,
/// runs a frame or runs <see cref="Runtime.Guard(Action, EngineObject?)"/> (a test's <c>HeadlessHost.Do</c>). With no
/// runtime in scope the exception propagates unchanged: there is no log to report it to, and swallowing it would hide
/// the fault.</para>
/// <para>The context of the logged line is the object given, otherwise the callback's target when that is an
/// <see cref="EngineObject"/> (a component's method), otherwise none.</para>
/// <para>Allocation-free: pass a static lambda and a state (a value tuple) instead of a capturing lambda.</para>
/// </summary>
public static class EventGuard
{
    /// <summary>Runs <paramref name="callback"/> guarded; false when it threw and the exception was logged.</summary>
    public static bool Run(Action callback, EngineObject? context = null) =>
        Invoke(null, static c => c(), callback, context ?? callback.Target as EngineObject);

    /// <summary>Runs <paramref name="callback"/>(<paramref name="arg1"/>) guarded; false when it threw and was logged.</summary>
    public static bool Run<T1>(Action<T1> callback, T1 arg1, EngineObject? context = null) =>
        Invoke(null, static s => s.callback(s.arg1), (callback, arg1), context ?? callback.Target as EngineObject);

    /// <summary>Runs <paramref name="callback"/>(<paramref name="arg1"/>, <paramref name="arg2"/>) guarded; false when it threw and was logged.</summary>
    public static bool Run<T1, T2>(Action<T1, T2> callback, T1 arg1, T2 arg2, EngineObject? context = null) =>
        Invoke(null, static s => s.callback(s.arg1, s.arg2), (callback, arg1, arg2), context ?? callback.Target as EngineObject);

    /// <summary>Runs <paramref name="callback"/> with three arguments guarded; false when it threw and was logged.</summary>
    public static bool Run<T1, T2, T3>(Action<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3, EngineObject? context = null) =>
        Invoke(null, static s => s.callback(s.arg1, s.arg2, s.arg3), (callback, arg1, arg2, arg3), context ?? callback.Target as EngineObject);

    /// <summary>
    /// Logs <paramref name="exception"/> with <paramref name="context"/> to the runtime in scope, as the guard does.
    /// False when no runtime is in scope (nothing was written; the caller decides whether to rethrow).
    /// </summary>
    public static bool Report(Exception exception, EngineObject? context = null)
    {
        if (Runtime.Current is not { } runtime)
        {
            return false;
        }

        runtime.Log.Exception(exception, context);
        return true;
    }

    /// <summary>
    /// The guard itself: runs <typeparamref name="TCall"/>'s call on <paramref name="state"/>; an exception is written
    /// to <paramref name="log"/> (or the runtime in scope when null) with <paramref name="context"/>, and false
    /// returned. The call is a struct type, so the JIT makes one copy of the guard per call and inlines the call into
    /// it: the frame's passes over thousands of components pay no delegate call for the guard.
    /// </summary>
    internal static bool Invoke<TCall, TState>(Log? log, in TState state, EngineObject? context)
        where TCall : struct, IGuardedCall<TState>
    {
        try
        {
            TCall.Call(state);
            return true;
        }
        catch (Exception ex) when ((log ?? Runtime.Current?.Log) is { } sink)
        {
            sink.Exception(ex, context);
            return false;
        }
    }

    /// <summary>Runs <paramref name="callback"/>(<paramref name="state"/>) in the guard (see <see cref="Invoke{TCall, TState}(Log?, in TState, EngineObject?)"/>).</summary>
    internal static bool Invoke<TState>(Log? log, Action<TState> callback, in TState state, EngineObject? context) =>
        Invoke<DelegateCall<TState>, (Action<TState> callback, TState state)>(log, (callback, state), context);

    /// <summary>As <see cref="Invoke{TCall, TState}(Log?, in TState, EngineObject?)"/> for a callback with a result; <paramref name="failed"/> is returned when it threw.</summary>
    internal static TResult Evaluate<TState, TResult>(Log? log, Func<TState, TResult> callback, in TState state, EngineObject? context, TResult failed)
    {
        try
        {
            return callback(state);
        }
        catch (Exception ex) when ((log ?? Runtime.Current?.Log) is { } sink)
        {
            sink.Exception(ex, context);
            return failed;
        }
    }

    private readonly struct DelegateCall<TState> : IGuardedCall<(Action<TState> callback, TState state)>
    {
        public static void Call(in (Action<TState> callback, TState state) s) => s.callback(s.state);
    }
}

/// <summary>A call made inside <see cref="EventGuard"/> without a delegate (implemented by empty structs).</summary>
internal interface IGuardedCall<TState>
{
    /// <summary>Makes the call on <paramref name="state"/>.</summary>
    static abstract void Call(in TState state);
}
