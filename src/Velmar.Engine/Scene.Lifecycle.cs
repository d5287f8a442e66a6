namespace Velmar.Engine;

// Attaching components, activation and deactivation cascades, and delivery of the creation, enable and disable
// callbacks. The per-frame passes are in Scene.Passes.cs, destruction in Scene.Destroy.cs, unloading in Scene.Unload.cs.
public sealed partial class Scene
{
    private readonly CallbackList _updates = new(CallbackMask.Update);
    private readonly CallbackList _lateUpdates = new(CallbackMask.LateUpdate);
    private readonly CallbackList _physicsSteps = new(CallbackMask.PhysicsStep);
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private long _sequence;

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
            EventGuard.Invoke(Log, static c => c.OnCreate(), c, c);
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
            EventGuard.Invoke(Log, static c => c.OnEnable(), c, c);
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
            EventGuard.Invoke(Log, static c => c.OnDisable(), c, c);
        }
    }
}
