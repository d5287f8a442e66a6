using Velmar.Engine;

namespace Velmar.App;

/// <summary>Presses the scene's start control once the freshly loaded scene has run its first frame.</summary>
public sealed class AutoStarter
{
    private readonly Runtime _runtime;
    private bool _due;
    private long _loadedAtFrame;

    /// <summary>Watches <paramref name="runtime"/>'s scene loads when <paramref name="enabled"/>.</summary>
    public AutoStarter(Runtime runtime, bool enabled)
    {
        _runtime = runtime;
        if (enabled)
        {
            runtime.SceneLoaded += _ =>
            {
                _due = true;
                _loadedAtFrame = runtime.Time.FrameCount;
            };
        }
    }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        // A scene loaded at the end of frame N has run its first frame once frame N + 1 is over.
        if (!_due || _runtime.SceneLoadPending || _runtime.Time.FrameCount <= _loadedAtFrame)
        {
            return;
        }

        _due = false;
        var scene = _runtime.ActiveScene;
        var control = scene?.FindComponent<IStartControl>();
        if (control is null)
        {
            _runtime.Log.Warning($"--autostart: the scene '{scene?.Name}' has no start control.");
            return;
        }

        _runtime.Guard(control.PressStart, control as EngineObject);
    }
}
