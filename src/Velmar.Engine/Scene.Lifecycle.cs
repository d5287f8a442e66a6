namespace Velmar.Engine;

public sealed partial class Scene
{
    private readonly CallbackList _updates = new(CallbackMask.Update);
    private readonly CallbackList _lateUpdates = new(CallbackMask.LateUpdate);
    private readonly CallbackList _physicsSteps = new(CallbackMask.PhysicsStep);
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private long _sequence;
    private const int MaxUnloadPasses = 16;

    internal void AttachComponent(SceneObject obj, Component component)
    {
        if (component.Sequence != 0)
        {
            throw new InvalidOperationException("A component can be attached only once.");
        }

        component.Sequence = ++_sequence;
        component.Attach(obj);
        obj.ComponentList.Add(component);
        if (obj.ActiveInHierarchy)
        {
            EnsureCreated(component);
            if (component.Enabled && !component.EnableDelivered && !component.IsDestroyed && obj.ActiveInHierarchy)
            {
                DeliverEnable(component);
            }
        }
    }

    /// <summary>Re-derives active-in-hierarchy for <paramref name="obj"/>'s subtree and runs the callbacks of what changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        // An object being destroyed stays off, whatever its callbacks ask for on the way out.
        if (_building || obj.IsDestroyed || obj.Destroying)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        var shouldBeActive = obj.ActiveSelf && (parent is null ? !obj.IsTemplate : parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive == obj.ActiveInHierarchy)
        {
            return;
        }

        if (shouldBeActive)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    internal void OnComponentSwitched(Component component)
    {
        if (!component.Created || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled && !component.EnableDelivered)
        {
            DeliverEnable(component);
        }
        else if (!component.Enabled && component.EnableDelivered)
        {
            DeliverDisable(component);
        }
    }

    private void Activate(SceneObject obj)
    {
        obj.ActiveInHierarchy = true;
        RunActivationCallbacks(obj);
    }

    private static void MarkActiveTree(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsTemplate)
        {
            return;
        }

        obj.ActiveInHierarchy = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkActiveTree(child.SceneObject);
        }
    }

    /// <summary>Creation and enable callbacks for an object that has just become active, then for its active children.</summary>
    private void RunActivationCallbacks(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        // Index loop over the live list: components added by these callbacks run their own callbacks when added.
        for (var i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            EnsureCreated(c);
            if (c.Enabled && !c.EnableDelivered && !c.IsDestroyed && obj.ActiveInHierarchy)
            {
                DeliverEnable(c);
            }

            i = RescanIfShifted(components, i, c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            var childTransform = children[i];
            var child = childTransform.SceneObject;
            if (child.ActiveSelf && !child.ActiveInHierarchy)
            {
                Activate(child);
            }
            else if (child.ActiveInHierarchy)
            {
                // Marked active ahead of its callbacks (scene load).
                RunActivationCallbacks(child);
            }

            i = RescanIfShifted(children, i, childTransform);
        }
    }

    /// <summary>
    /// The index to continue a cascade from after running callbacks for <paramref name="item"/> at <paramref name="i"/>:
    /// when those callbacks removed it or something before it, the list has shifted, so the cascade scans again from
    /// the start (items already handled are skipped by their own state) instead of skipping a sibling.
    /// </summary>
    private static int RescanIfShifted<TList, T>(TList list, int i, T item)
        where TList : IReadOnlyList<T>
        where T : class =>
        i < list.Count && ReferenceEquals(list[i], item) ? i : -1;

    private void Deactivate(SceneObject obj)
    {
        obj.ActiveInHierarchy = false;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (obj.ActiveInHierarchy)
            {
                // A callback switched it back on; that activation has already run for the whole subtree.
                return;
            }

            var c = components[i];
            if (c.EnableDelivered)
            {
                DeliverDisable(c);
            }

            Routines.StopAll(c);
            i = RescanIfShifted(components, i, c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (obj.ActiveInHierarchy)
            {
                return;
            }

            var childTransform = children[i];
            if (childTransform.SceneObject.ActiveInHierarchy)
            {
                Deactivate(childTransform.SceneObject);
            }

            i = RescanIfShifted(children, i, childTransform);
        }
    }

    private void EnsureCreated(Component c)
    {
        if (c.Created)
        {
            return;
        }

        c.Created = true;
        if ((c.Callbacks & CallbackMask.Create) != 0)
        {
            try
            {
                c.OnCreate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    private void DeliverEnable(Component c)
    {
        c.EnableDelivered = true;
        var mask = c.Callbacks;
        if ((mask & CallbackMask.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((mask & CallbackMask.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }

        if ((mask & CallbackMask.PhysicsStep) != 0)
        {
            _physicsSteps.Add(c);
        }

        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }

        if ((mask & CallbackMask.Enable) != 0)
        {
            try
            {
                c.OnEnable();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    private void DeliverDisable(Component c)
    {
        c.EnableDelivered = false;
        var mask = c.Callbacks;
        if ((mask & CallbackMask.Update) != 0)
        {
            _updates.MarkStale();
        }

        if ((mask & CallbackMask.LateUpdate) != 0)
        {
            _lateUpdates.MarkStale();
        }

        if ((mask & CallbackMask.PhysicsStep) != 0)
        {
            _physicsSteps.MarkStale();
        }

        if ((mask & CallbackMask.Disable) != 0)
        {
            try
            {
                c.OnDisable();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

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
                    try
                    {
                        c.OnStart();
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, c);
                    }
                }
            }

            _startBatch.Clear();
        }
    }

    internal void RunPhysicsStepHandlers() => RunPass(_physicsSteps);

    internal void RunUpdates() => RunPass(_updates);

    internal void RunLateUpdates() => RunPass(_lateUpdates);

    /// <summary>One per-frame or per-step pass over a snapshot: only components still on and already started run.</summary>
    private void RunPass(CallbackList list)
    {
        var kind = list.Kind;
        foreach (var c in list.Snapshot())
        {
            if (!c.EnableDelivered || !c.Started)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case CallbackMask.PhysicsStep:
                        c.OnPhysicsStep();
                        break;
                    case CallbackMask.Update:
                        c.OnUpdate();
                        break;
                    default:
                        c.OnLateUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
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

            try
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
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }

            if (i >= components.Count || components[i] != c)
            {
                // The callback removed components; go on with the first one added after this one (the list is in
                // attach order), so no sibling is skipped and none is called twice.
                i = FirstAfter(components, c.Sequence) - 1;
            }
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

    /// <summary>
    /// Destroys a scene object (with its subtree) or a component. It reads as absent as soon as this returns; its
    /// disable and destroy callbacks run inside this call. Destroying something already destroyed is harmless.
    /// Transforms cannot be destroyed on their own: destroy their object.
    /// </summary>
    public void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            case Transform transform:
                throw new ArgumentException($"Destroy the object '{transform.Name}' instead of its transform.", nameof(target));
            default:
                throw new ArgumentException($"{target.GetType().Name} cannot be destroyed by a scene.", nameof(target));
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Destroying)
        {
            return;
        }

        if (obj.Scene != this)
        {
            throw new InvalidOperationException($"'{obj.Name}' belongs to another scene.");
        }

        MarkDestroying(obj);
        // Unconditional: an object destroyed from inside its own deactivation already reads inactive while parts of
        // its subtree have not had their disable callbacks yet.
        Deactivate(obj);
        RunDestroyCallbacks(obj);
        obj.Transform.DetachFromParent();
        Forget(obj);
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.Destroying = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkDestroying(child.SceneObject);
        }
    }

    internal static void ClearDestroying(SceneObject obj)
    {
        obj.Destroying = false;
        foreach (var child in obj.Transform.Children)
        {
            ClearDestroying(child.SceneObject);
        }
    }

    private void RunDestroyCallbacks(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c.Destroying)
            {
                continue;
            }

            // Marked first, so a destroy of this component from a later OnDestroy does not run this one twice.
            c.Destroying = true;
            Routines.StopAll(c);
            if (c.Created && (c.Callbacks & CallbackMask.Destroy) != 0)
            {
                try
                {
                    c.OnDestroy();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, c);
                }
            }

            i = RescanIfShifted(components, i, c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyCallbacks(children[i].SceneObject);
        }
    }

    private void Forget(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children)
        {
            Forget(child.SceneObject);
        }

        foreach (var c in obj.ComponentList)
        {
            Routines.StopAll(c);
            c.MarkDestroyed();
        }

        UnregisterObject(obj);
        obj.MarkDestroyed();
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.Destroying)
        {
            return;
        }

        component.Destroying = true;
        if (component.EnableDelivered)
        {
            DeliverDisable(component);
        }

        Routines.StopAll(component);
        if (component.Created && (component.Callbacks & CallbackMask.Destroy) != 0)
        {
            try
            {
                component.OnDestroy();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, component);
            }
        }

        Routines.StopAll(component);
        component.SceneObject.ComponentList.Remove(component);
        component.MarkDestroyed();
    }

    /// <summary>Unloads the scene: disable and destroy callbacks for everything, then every object reads as destroyed.</summary>
    internal void Unload()
    {
        IsLoaded = false;
        Routines.Clear();
        // Disable callbacks may create objects; those are active roots too and must be switched off in turn. The
        // passes are bounded so that a disable callback that always makes another object cannot stall the unload.
        var deactivated = true;
        for (var pass = 0; deactivated && pass < MaxUnloadPasses; pass++)
        {
            deactivated = false;
            foreach (var root in _roots.ToArray())
            {
                if (!root.IsDestroyed && root.ActiveInHierarchy)
                {
                    MarkDestroying(root);
                    Deactivate(root);
                    deactivated = true;
                }
            }
        }

        foreach (var obj in _objects.ToArray())
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null)
            {
                MarkDestroying(obj);
                RunDestroyCallbacks(obj);
            }
        }

        Routines.Clear();
        foreach (var system in _systems)
        {
            try
            {
                system.OnUnload();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        foreach (var obj in _objects.ToArray())
        {
            foreach (var c in obj.ComponentList)
            {
                c.MarkDestroyed();
            }

            obj.MarkDestroyed();
        }

        _objects.Clear();
        _roots.Clear();
        _templates.Clear();
        _tagged.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _physicsSteps.Clear();
        _startQueue.Clear();
        Cameras.Clear();
    }
}
