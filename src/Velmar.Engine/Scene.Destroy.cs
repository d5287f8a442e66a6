namespace Velmar.Engine;

// Destroying objects (with their subtrees) and components: disable, then destroy callbacks, then forgetting.
public sealed partial class Scene
{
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
                EventGuard.Invoke(Log, static c => c.OnDestroy(), c, c);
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
            EventGuard.Invoke(Log, static c => c.OnDestroy(), component, component);
        }

        Routines.StopAll(component);
        component.SceneObject.ComponentList.Remove(component);
        component.MarkDestroyed();
    }
}
