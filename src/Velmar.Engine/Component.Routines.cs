namespace Velmar.Engine;

public abstract partial class Component
{
    private List<RoutineState>? _routines;

    internal List<RoutineState>? RoutineList => _routines;

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs inside this call. It stops when it ends, when
    /// stopped by handle, when this object is deactivated or destroyed, or when the scene unloads; switching the
    /// component off alone does not stop it. Throws when the object is not active in the hierarchy.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops a routine; harmless on a finished or stopped one, or on the default handle.</summary>
    public void StopRoutine(Routine routine) => Scene.Routines.Stop(routine);

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines()
    {
        if (_sceneObject is not null)
        {
            Scene.Routines.StopAll(this);
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="seconds"/> of scaled game time from now, as a routine of
    /// this component (so the same rules stop it).
    /// </summary>
    public Routine Schedule(Action action, float seconds) => Scene.Routines.Schedule(this, action, seconds);

    internal void AddRoutine(RoutineState state)
    {
        _routines ??= [];
        state.OwnerIndex = _routines.Count;
        _routines.Add(state);
    }

    internal void RemoveRoutine(RoutineState state)
    {
        var list = _routines;
        var index = state.OwnerIndex;
        if (list is null || index < 0 || index >= list.Count || list[index] != state)
        {
            return;
        }

        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].OwnerIndex = index;
        }

        list.RemoveAt(last);
        state.OwnerIndex = -1;
    }
}
