namespace Velmar.Engine;

// The passes the frame runs over components: first-frame callbacks, physics-step, update and after-update passes,
// and the before- and after-render callbacks of a camera's object.
public sealed partial class Scene
{
    /// <summary>Runs the first-frame callbacks that are due: components active and on that have not had theirs.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || !c.EnableDelivered || c.IsDestroyed)
                {
                    continue;
                }

                c.Started = true;
                if ((c.Callbacks & CallbackMask.Start) != 0)
                {
                    EventGuard.Invoke(Log, static c => c.OnStart(), c, c);
                }
            }

            _startBatch.Clear();
        }
    }

    internal void RunPhysicsStepHandlers() => RunPass<PhysicsStepCall>(_physicsSteps);

    internal void RunUpdates() => RunPass<UpdateCall>(_updates);

    internal void RunLateUpdates() => RunPass<LateUpdateCall>(_lateUpdates);

    /// <summary>One per-frame or per-step pass over a snapshot: only components still on and already started run.</summary>
    private void RunPass<TCall>(CallbackList list)
        where TCall : struct, IGuardedCall<Component>
    {
        foreach (var c in list.Snapshot())
        {
            if (!c.EnableDelivered || !c.Started)
            {
                continue;
            }

            EventGuard.Invoke<TCall, Component>(Log, c, c);
        }
    }

    private readonly struct PhysicsStepCall : IGuardedCall<Component>
    {
        public static void Call(in Component c) => c.OnPhysicsStep();
    }

    private readonly struct UpdateCall : IGuardedCall<Component>
    {
        public static void Call(in Component c) => c.OnUpdate();
    }

    private readonly struct LateUpdateCall : IGuardedCall<Component>
    {
        public static void Call(in Component c) => c.OnLateUpdate();
    }

    internal void RunRenderCallback(Rendering.Camera camera, bool before)
    {
        var obj = camera.SceneObject;
        var flag = before ? CallbackMask.BeforeRender : CallbackMask.AfterRender;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Callbacks & flag) == 0 || !c.EnableDelivered)
            {
                continue;
            }

            EventGuard.Invoke(Log, static s => CallRender(s.c, s.camera, s.before), (c, camera, before), c);

            if (i >= components.Count || components[i] != c)
            {
                // The callback removed components; go on with the first one added after this one (the list is in
                // attach order), so no sibling is skipped and none is called twice.
                i = FirstAfter(components, c.Sequence) - 1;
            }
        }
    }

    private static void CallRender(Component c, Rendering.Camera camera, bool before)
    {
        if (before)
        {
            c.OnBeforeRender(camera);
        }
        else
        {
            c.OnAfterRender(camera);
        }
    }

    private static int FirstAfter(List<Component> components, long sequence)
    {
        var i = 0;
        while (i < components.Count && components[i].Sequence <= sequence)
        {
            i++;
        }

        return i;
    }
}
