namespace Velmar.Engine;

/// <summary>
/// Runs a scene's routines. Routine slots are pooled and waits are values, so a routine that yields allocates nothing
/// after its iterator exists. Every step runs inside a guard: an exception is logged and ends that routine only.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly Stack<RoutineState> _free = new();
    private readonly List<RoutineState> _frameWaiters = [];
    private readonly List<RoutineState> _endOfFrameWaiters = [];
    private readonly List<RoutineState> _physicsWaiters = [];

    public RoutineScheduler(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Number of routines currently waiting (for diagnostics and tests).</summary>
    public int WaitingCount => CountRunning(_frameWaiters) + CountRunning(_endOfFrameWaiters) + CountRunning(_physicsWaiters);

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var state = Rent(owner);
        state.Body = body;
        var handle = new Routine(state, state.Generation);
        Step(state);
        return handle;
    }

    public Routine Schedule(Component owner, Action callback, float seconds)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var state = Rent(owner);
        state.Callback = callback;
        Enqueue(state, Wait.Seconds(seconds));
        return new Routine(state, state.Generation);
    }

    public void Stop(Routine handle)
    {
        var state = handle.State;
        if (state is null || state.Generation != handle.Generation || !state.Running)
        {
            return;
        }

        Finish(state);
    }

    public void StopAll(Component owner)
    {
        var list = owner.RoutineList;
        if (list is null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            Finish(list[i]);
        }
    }

    /// <summary>Drops every routine (scene unload): nothing resumes afterwards.</summary>
    public void Clear()
    {
        foreach (var list in (ReadOnlySpan<List<RoutineState>>)[_frameWaiters, _endOfFrameWaiters, _physicsWaiters])
        {
            foreach (var state in list)
            {
                state.Running = false;
                state.Queued = false;
                state.Body = null;
                state.Callback = null;
                state.Owner = null;
            }

            list.Clear();
        }
    }

    /// <summary>Resumes routines that wait a frame or a time, after the frame update.</summary>
    public void ResumeFrameWaiters() => Resume(_frameWaiters, WaitKind.NextFrame);

    /// <summary>Resumes routines that wait for the end of the frame.</summary>
    public void ResumeEndOfFrameWaiters() => Resume(_endOfFrameWaiters, WaitKind.EndOfFrame);

    /// <summary>Resumes routines that wait for a physics step, after its simulation and notifications.</summary>
    public void ResumePhysicsWaiters() => Resume(_physicsWaiters, WaitKind.PhysicsStep);

    private bool IsDue(RoutineState state, WaitKind pass)
    {
        var time = _scene.Runtime.Time;
        switch (pass)
        {
            case WaitKind.EndOfFrame:
                // Everything queued before this pass, this frame included.
                return state.Stamp <= time.FrameCount;
            case WaitKind.PhysicsStep:
                // Queued before the step that just completed.
                return state.Stamp < time.PhysicsStepCount;
            default:
                // Frame waits never resume in the frame they were queued in.
                return state.Stamp < time.FrameCount && state.Kind switch
                {
                    WaitKind.Seconds => time.GameTimeExact >= state.ResumeAt,
                    WaitKind.RealSeconds => time.RealTimeExact >= state.ResumeAt,
                    _ => true,
                };
        }
    }

    private void Resume(List<RoutineState> list, WaitKind pass)
    {
        var count = list.Count;
        if (count == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var state = list[read];
            if (!state.Running)
            {
                state.Queued = false;
                Free(state);
                continue;
            }

            if (!IsDue(state, pass))
            {
                list[write++] = state;
                continue;
            }

            // Taken off the list before it runs, so a stop from inside its own step frees it correctly.
            state.Queued = false;
            if (state.Callback is { } callback)
            {
                var owner = state.Owner;
                Finish(state);
                EventGuard.Invoke(_scene.Log, static c => c(), callback, owner);
                continue;
            }

            Step(state);
        }

        // Entries added while resuming sit after the snapshot; move them down behind the kept ones.
        var added = list.Count - count;
        for (var i = 0; i < added; i++)
        {
            list[write + i] = list[count + i];
        }

        list.RemoveRange(write + added, list.Count - (write + added));
    }

    private void Step(RoutineState state)
    {
        var body = state.Body!;
        var owner = state.Owner;
        bool more;
        state.Stepping = true;
        // A routine that throws ends, as if it had finished.
        more = EventGuard.Evaluate(_scene.Log, static b => b.MoveNext(), body, owner, failed: false);

        state.Stepping = false;
        if (!state.Running)
        {
            // Stopped from inside its own step (directly or by deactivating its object).
            Free(state);
            return;
        }

        if (!more)
        {
            Finish(state);
            return;
        }

        Enqueue(state, body.Current);
    }

    private void Enqueue(RoutineState state, Wait wait)
    {
        var time = _scene.Runtime.Time;
        state.Kind = wait.Kind;
        state.Queued = true;
        switch (wait.Kind)
        {
            case WaitKind.EndOfFrame:
                state.Stamp = time.FrameCount;
                _endOfFrameWaiters.Add(state);
                break;
            case WaitKind.PhysicsStep:
                state.Stamp = time.PhysicsStepCount;
                _physicsWaiters.Add(state);
                break;
            case WaitKind.Seconds:
                state.Stamp = time.FrameCount;
                state.ResumeAt = time.GameTimeExact + wait.Duration;
                _frameWaiters.Add(state);
                break;
            case WaitKind.RealSeconds:
                state.Stamp = time.FrameCount;
                state.ResumeAt = time.RealTimeExact + wait.Duration;
                _frameWaiters.Add(state);
                break;
            default:
                state.Stamp = time.FrameCount;
                _frameWaiters.Add(state);
                break;
        }
    }

    private RoutineState Rent(Component owner)
    {
        owner.ThrowIfDestroyed();
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"A routine cannot start on '{owner.Name}' ({owner.GetType().Name}): its object is not active in the hierarchy.");
        }

        var state = _free.Count > 0 ? _free.Pop() : new RoutineState();
        state.Generation++;
        state.Running = true;
        state.Queued = false;
        state.Stepping = false;
        state.Owner = owner;
        owner.AddRoutine(state);
        return state;
    }

    private void Finish(RoutineState state)
    {
        if (!state.Running)
        {
            return;
        }

        state.Running = false;
        state.Owner?.RemoveRoutine(state);
        if (!state.Queued && !state.Stepping)
        {
            Free(state);
            return;
        }

        // Still listed (or stepping) until its list is next walked, which may be long (no physics step while paused):
        // let go of what it points at now, so a destroyed owner is not kept alive by the slot.
        state.Body = null;
        state.Callback = null;
        state.Owner = null;
    }

    private void Free(RoutineState state)
    {
        state.Body = null;
        state.Callback = null;
        state.Owner = null;
        _free.Push(state);
    }

    private static int CountRunning(List<RoutineState> list)
    {
        var n = 0;
        foreach (var s in list)
        {
            if (s.Running)
            {
                n++;
            }
        }

        return n;
    }
}
