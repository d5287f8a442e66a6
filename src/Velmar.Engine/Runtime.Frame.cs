namespace Velmar.Engine;

public sealed partial class Runtime
{
    /// <summary>Most physics steps one frame may run; further backlog is dropped so a stall cannot snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 12;

    /// <summary>
    /// Interpolation factor between the last two physics steps at this frame: how far game time has moved past the
    /// last step, as a fraction of a step (0 to 1).
    /// </summary>
    public float PhysicsInterpolation { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds: input, first-frame callbacks, the due physics
    /// steps, frame updates and routines, animators, after-updates, every enabled camera (by depth, then enable order)
    /// with its before- and after-render callbacks around <paramref name="renderer"/>, end-of-frame routines, and last
    /// a deferred scene load.
    /// </summary>
    public void RunFrame(double realDeltaSeconds, IFrameRenderer? renderer = null)
    {
        var scene = ActiveScene ?? throw new InvalidOperationException("No scene is loaded: call LoadSceneNow first.");
        var previous = _current;
        _current = this;
        try
        {
            RunFrameCore(scene, realDeltaSeconds, renderer);
        }
        finally
        {
            _current = previous;
        }
    }

    private void RunFrameCore(Scene scene, double realDeltaSeconds, IFrameRenderer? renderer)
    {
        var time = Time;
        var unscaled = (float)Math.Clamp(realDeltaSeconds, 0.0, time.MaxFrameTime);
        time.FrameCount++;
        time.UnscaledFrameTime = unscaled;
        time.FrameTime = unscaled * time.Scale;
        time.GameTimeExact += time.FrameTime;

        RunRuntimeSystems(SystemHook.FrameStart);

        scene.RunStarts();

        var step = time.PhysicsStepLength;
        var steps = 0;
        // A small tolerance keeps a 90/90 run at exactly one step per frame despite rounding.
        while (time.PhysicsTimeExact + step <= time.GameTimeExact + 1e-7)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                time.PhysicsTimeExact = time.GameTimeExact;
                break;
            }

            RunPhysicsStep(scene, step);
            steps++;
        }

        PhysicsInterpolation = (float)Math.Clamp((time.GameTimeExact - time.PhysicsTimeExact) / step, 0.0, 1.0);

        scene.RunStarts();
        scene.RunUpdates();
        scene.Routines.ResumeFrameWaiters();
        RunSceneSystems(scene, SystemHook.FrameUpdated);

        scene.RunLateUpdates();
        RunSceneSystems(scene, SystemHook.LateFrame);

        RunRuntimeSystems(SystemHook.BeforeRender);

        RunSceneSystems(scene, SystemHook.BeforeRender);

        RenderCameras(scene, renderer);
        RunSceneSystems(scene, SystemHook.AfterRender);

        scene.Routines.ResumeEndOfFrameWaiters();
        RunRuntimeSystems(SystemHook.FrameEnd);

        if (_pendingScene is { } pending)
        {
            LoadSceneNow(pending);
        }
    }

    /// <summary>The per-frame hooks of runtime and scene systems, called through one guarded loop each.</summary>
    private enum SystemHook
    {
        FrameStart,
        FrameUpdated,
        LateFrame,
        BeforeRender,
        AfterRender,
        FrameEnd,
    }

    private void RunRuntimeSystems(SystemHook hook)
    {
        foreach (var system in _systems)
        {
            EventGuard.Invoke(Log, static s => CallHook(s.system, s.hook), (system, hook), null);
        }
    }

    private static void CallHook(RuntimeSystem system, SystemHook hook)
    {
        switch (hook)
        {
            case SystemHook.FrameStart:
                system.OnFrameStart();
                break;
            case SystemHook.BeforeRender:
                system.OnBeforeRender();
                break;
            default:
                system.OnFrameEnd();
                break;
        }
    }

    private void RunSceneSystems(Scene scene, SystemHook hook)
    {
        foreach (var system in scene.Systems)
        {
            EventGuard.Invoke(Log, static s => CallHook(s.system, s.hook), (system, hook), null);
        }
    }

    private static void CallHook(SceneSystem system, SystemHook hook)
    {
        switch (hook)
        {
            case SystemHook.FrameUpdated:
                system.OnFrameUpdated();
                break;
            case SystemHook.LateFrame:
                system.OnLateFrame();
                break;
            case SystemHook.BeforeRender:
                system.OnBeforeRender();
                break;
            default:
                system.OnAfterRender();
                break;
        }
    }

    private void RunPhysicsStep(Scene scene, float step)
    {
        var time = Time;
        time.InPhysicsStep = true;
        time.PhysicsTimeExact += step;
        scene.RunStarts();
        scene.RunPhysicsStepHandlers();
        foreach (var system in scene.Systems)
        {
            EventGuard.Invoke(Log, static s => s.system.OnPhysicsStep(s.step), (system, step), null);
        }

        time.PhysicsStepCount++;
        time.InPhysicsStep = false;
        scene.Routines.ResumePhysicsWaiters();
    }

    private Rendering.Camera[] _cameraBuffer = new Rendering.Camera[4];

    private void RenderCameras(Scene scene, IFrameRenderer? renderer)
    {
        var cameras = scene.Cameras.Items;
        var count = cameras.Count;
        if (count == 0)
        {
            return;
        }

        if (_cameraBuffer.Length < count)
        {
            _cameraBuffer = new Rendering.Camera[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            // Stable insertion sort by depth: enable order breaks ties.
            var camera = cameras[i];
            var j = i;
            while (j > 0 && _cameraBuffer[j - 1].Depth > camera.Depth)
            {
                _cameraBuffer[j] = _cameraBuffer[j - 1];
                j--;
            }

            _cameraBuffer[j] = camera;
        }

        for (var i = 0; i < count; i++)
        {
            var camera = _cameraBuffer[i];
            _cameraBuffer[i] = null!;
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            scene.RunRenderCallback(camera, before: true);
            if (renderer is not null && camera.IsActiveAndEnabled)
            {
                EventGuard.Invoke(Log, static s => s.renderer.Render(s.scene, s.camera), (renderer, scene, camera), camera);
            }

            scene.RunRenderCallback(camera, before: false);
        }
    }
}
