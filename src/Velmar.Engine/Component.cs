using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine;

/// <summary>
/// Behaviour attached to one <see cref="SceneObject"/>. Public fields (and fields marked <see cref="SettingAttribute"/>)
/// are its scene settings: <see cref="Scene.Instantiate(SceneObject)"/> copies them. Override the <c>On…</c>
/// callbacks to run at fixed points of the frame; the engine calls only what a kind overrides. Every callback runs
/// inside its own guard: an exception is logged and ends only that callback.
/// </summary>
public abstract partial class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object yet.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene of <see cref="SceneObject"/>.</summary>
    public Scene Scene => SceneObject.Scene;

    /// <summary>The running engine.</summary>
    public Runtime Runtime => SceneObject.Scene.Runtime;

    /// <summary>The engine's clocks.</summary>
    public Time Time => SceneObject.Scene.Runtime.Time;

    /// <summary>The engine log.</summary>
    public Log Log => SceneObject.Scene.Runtime.Log;

    /// <summary>The engine's global uniform random source.</summary>
    public RandomSource Random => SceneObject.Scene.Runtime.Random;

    /// <inheritdoc />
    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>
    /// The component's own switch. Turning it on while the object is active runs <see cref="OnEnable"/>, turning it
    /// off runs <see cref="OnDisable"/>; its routines keep running either way.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                Scene.OnComponentSwitched(this);
            }
        }
    }

    /// <summary>True when the component is switched on and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    /// <summary>Shortcut: the object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Shortcut: the first component of kind <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>True when the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // Lifecycle state, owned by the scene.
    internal bool Created;
    internal bool EnableDelivered;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroying;
    internal long Sequence;
    internal CallbackMask Callbacks;
    internal CallbackMask Listed;
    internal int Order;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = CallbackMaskCache.For(GetType());
        Order = owner.Scene.Runtime.ExecutionOrderOf(GetType());
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Once, when the object is first active (at scene load, inside a copy, or when added to an active object),
    /// even when the component itself is switched off.
    /// </summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes switched on and active; after <see cref="OnCreate"/>.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first frame and physics-step callbacks, the first time the component is active and on.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame, after the frame's physics steps.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Every frame after every component's <see cref="OnUpdate"/> and the routines that waited a frame.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Every fixed physics step, before the simulation of that step.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Just before <paramref name="camera"/> draws; delivered to the components on the camera's object.</summary>
    protected internal virtual void OnBeforeRender(Camera camera)
    {
    }

    /// <summary>Just after <paramref name="camera"/> drew; delivered to the components on the camera's object.</summary>
    protected internal virtual void OnAfterRender(Camera camera)
    {
    }

    /// <summary>A contact between a collider of this object's body (or of this object) and another began, after a step.</summary>
    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    /// <summary>
    /// A contact that began earlier ended, after a step. Removal is silent: a collider or body destroyed, deactivated,
    /// switched off or with detection off ends its contacts without this call.
    /// </summary>
    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    /// <summary>A trigger volume and <paramref name="other"/> began to overlap, after a step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// A trigger overlap with <paramref name="other"/> ended, after a step. Removal is silent: a collider or body
    /// destroyed, deactivated, switched off or with detection off ends its overlaps without this call.
    /// </summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A joint owned by this object broke under <paramref name="breakForce"/> (newtons); the joint is destroyed afterwards.</summary>
    protected internal virtual void OnJointBreak(float breakForce)
    {
    }

    /// <summary>A particle of a system on this object hit <paramref name="other"/>.</summary>
    protected internal virtual void OnParticleCollision(SceneObject other)
    {
    }

    /// <summary>A non-looping particle system on this object finished (every particle gone).</summary>
    protected internal virtual void OnParticleSystemStopped()
    {
    }

    /// <summary>Each time the component stops being switched on and active (including on destroy and scene unload).</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, after <see cref="OnDisable"/>, when the component or its object is destroyed or the scene unloads.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on a copy made by <see cref="Scene.Instantiate(SceneObject)"/> after its settings were copied and
    /// remapped and before any callback of the copy runs. Engine components use it to copy state that is not a plain
    /// field; <paramref name="map"/> translates references into the copied subtree.
    /// </summary>
    protected internal virtual void OnCopied(Component source, CopyMap map)
    {
    }
}

/// <summary>Marks a non-public field as a scene setting that copies of the object receive.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute;

/// <summary>
/// Gives a component kind its place in the frame, physics-step and after-update passes: lower runs earlier; equal
/// values run in the order the components were first enabled. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order value.</summary>
    public int Order { get; } = order;
}
