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

        foreach (var system in _systems)
        {
            try
            {
                system.OnFrameStart();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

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
        foreach (var system in scene.Systems)
        {
            try
            {
                system.OnFrameUpdated();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        scene.RunLateUpdates();
        foreach (var system in scene.Systems)
        {
            try
            {
                system.OnLateFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        foreach (var system in _systems)
        {
            try
            {
                system.OnBeforeRender();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        foreach (var system in scene.Systems)
        {
            try
            {
                system.OnBeforeRender();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        RenderCameras(scene, renderer);
        foreach (var system in scene.Systems)
        {
            try
            {
                system.OnAfterRender();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        scene.Routines.ResumeEndOfFrameWaiters();
        foreach (var system in _systems)
        {
            try
            {
                system.OnFrameEnd();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        if (_pendingScene is { } pending)
        {
            LoadSceneNow(pending);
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
            try
            {
                system.OnPhysicsStep(step);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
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
                try
                {
                    renderer.Render(scene, camera);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, camera);
                }
            }

            scene.RunRenderCallback(camera, before: false);
        }
    }
}
