namespace Velmar.Engine;

// Unloading the whole scene when another is loaded.
public sealed partial class Scene
{
    private const int MaxUnloadPasses = 16;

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
            EventGuard.Invoke(Log, static system => system.OnUnload(), system, null);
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
