namespace Velmar.Engine;

/// <summary>
/// A per-scene system the frame loop steps (the physics world, animators, particles). Created for every scene before
/// its builder runs, from the factories registered with <see cref="Runtime.AddSceneSystem"/>, and discarded with the
/// scene. All hooks run on the main thread.
/// </summary>
public abstract class SceneSystem
{
    /// <summary>Creates the system for <paramref name="scene"/>.</summary>
    protected SceneSystem(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>The scene this system serves.</summary>
    public Scene Scene { get; }

    /// <summary>Systems step in ascending order.</summary>
    public virtual int Order => 0;

    /// <summary>
    /// One fixed step of <paramref name="stepLength"/> game seconds, after every component's physics-step handler:
    /// simulate, then deliver this step's notifications. Routines waiting for a physics step resume afterwards.
    /// </summary>
    protected internal virtual void OnPhysicsStep(float stepLength)
    {
    }

    /// <summary>After the frame update and the routines that waited a frame (animators evaluate here).</summary>
    protected internal virtual void OnFrameUpdated()
    {
    }

    /// <summary>After the after-update callbacks, before rendering (particles and sound positions advance here).</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Just before the frame's cameras render (after the runtime systems' before-render hook).</summary>
    protected internal virtual void OnBeforeRender()
    {
    }

    /// <summary>Right after every camera of the frame has rendered, before end-of-frame routines resume.</summary>
    protected internal virtual void OnAfterRender()
    {
    }

    /// <summary>The scene is unloading; every component has had its disable and destroy callbacks.</summary>
    protected internal virtual void OnUnload()
    {
    }
}

/// <summary>
/// An engine-lifetime system that lives across scene loads: input sampling, tracked-pose drivers, audio output.
/// Hooks run on the main thread.
/// </summary>
public abstract class RuntimeSystem
{
    /// <summary>The runtime this system was added to.</summary>
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>A scene finished building and its creation and enable callbacks ran.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene)
    {
    }

    /// <summary>A scene is about to unload.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene)
    {
    }

    /// <summary>First thing in a frame, before first-frame callbacks and physics steps: sample input here.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>After the after-update callbacks and scene systems, just before the cameras render.</summary>
    protected internal virtual void OnBeforeRender()
    {
    }

    /// <summary>Last thing in a frame, after end-of-frame routines and before a deferred scene load.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }
}

/// <summary>Draws what one camera sees. The desktop host implements it; headless runs pass none.</summary>
public interface IFrameRenderer
{
    /// <summary>Called once per enabled camera per frame, between that camera's before- and after-render callbacks.</summary>
    void Render(Scene scene, Rendering.Camera camera);
}
