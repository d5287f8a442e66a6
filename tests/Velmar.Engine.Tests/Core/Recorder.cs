/*
 * Turns component callbacks into journal lines that the lifecycle tests can compare. Each override
 * first notes its name and then, where a hook exists for it, invokes that hook with the recorder
 * itself, so a test can act from inside the callback.
 */
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Tests.Core;

/// <summary>Writes "name:Callback" for every lifecycle callback into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>Journal new recorders write to, so callbacks that run inside AddComponent are recorded too.</summary>
    [ThreadStatic]
    public static List<string>? Ambient;

    /// <summary>
    /// Read once, at construction, so changing Ambient later does not redirect existing recorders.
    /// With no ambient list on this thread, the recorder gets a private one.
    /// </summary>
    public List<string> journal = Ambient ?? [];
    public string label = "";

    public Action<Recorder>? onCreate;
    public Action<Recorder>? onStart;
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onEnable;
    public Action<Recorder>? onDisable;
    public Action<Recorder>? onDestroy;
    public Action<Recorder>? onBeforeRender;

    /// <summary>
    /// Falls back to the object's name while the label is empty, as it is inside AddComponent.
    /// </summary>
    private void Note(string what) => journal.Add($"{(label.Length > 0 ? label : SceneObject.Name)}:{what}");

    protected internal override void OnCreate()
    {
        // Noted before the hook runs, so the entry precedes whatever the hook causes and remains
        // if it throws.
        Note("Create");
        onCreate?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Note("Enable");
        onEnable?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        Note("Start");
        onStart?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Note("LateUpdate");

    protected internal override void OnPhysicsStep() => Note("PhysicsStep");

    protected internal override void OnBeforeRender(Camera camera)
    {
        Note("BeforeRender");
        onBeforeRender?.Invoke(this);
    }

    protected internal override void OnAfterRender(Camera camera) => Note("AfterRender");

    protected internal override void OnDisable()
    {
        Note("Disable");
        onDisable?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Note("Destroy");
        onDestroy?.Invoke(this);
    }
}
