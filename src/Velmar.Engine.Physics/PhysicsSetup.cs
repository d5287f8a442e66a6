namespace Velmar.Engine.Physics;

/// <summary>Installs the rigid-body physics into a runtime: every scene loaded afterwards gets its <see cref="PhysicsWorld"/>.</summary>
public static class PhysicsSetup
{
    /// <summary>Registers the physics world as a scene system of <paramref name="runtime"/>; installing twice is harmless.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<Installed>() is not null)
        {
            return;
        }

        runtime.SetService(new Installed());
        runtime.AddSceneSystem(static scene => new PhysicsWorld(scene));
        runtime.AddSystem(new QueryWarmUp());
    }

    /// <summary>Shortcut for <see cref="Install"/>.</summary>
    public static Runtime UsePhysics(this Runtime runtime)
    {
        Install(runtime);
        return runtime;
    }

    /// <summary>Marks a runtime that has physics, so a second install adds no second world.</summary>
    private sealed class Installed;

    /// <summary>Runs every query path once when a scene has loaded, so the first real query does not pay to compile it.</summary>
    private sealed class QueryWarmUp : RuntimeSystem
    {
        protected internal override void OnSceneLoaded(Scene scene) => scene.GetSystem<PhysicsWorld>()?.WarmUpQueries();
    }

    /// <summary>The physics world of <paramref name="scene"/>; throws when physics is not installed.</summary>
    public static PhysicsWorld Physics(this Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<PhysicsWorld>() ??
               throw new InvalidOperationException("This scene has no physics world: install physics with runtime.UsePhysics() before loading it.");
    }
}
