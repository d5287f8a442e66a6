using Velmar.Engine;

namespace Velmar.Util;

/// <summary>
/// Measures, every frame, where the frame falls between the last two physics steps, as the factor
/// <see cref="InterpolationFactor"/> that every <see cref="InterpolatedTransform"/> of the scene reads. One per scene,
/// placed by the scene builder: nothing places one by itself, and reading <see cref="Instance"/> is the only thing that
/// creates one.
/// </summary>
/// <remarks>
/// The factor is 0 at the newest step's time and 1 one step interval later; it is not clamped (a frame long after the
/// newest step gives more than 1). Both clocks are the engine's scaled ones: the frame's game time and the step's
/// physics time (a step's end). The controller runs early in the frame and step passes (execution order
/// <see cref="Order"/>), so interpolated objects read this frame's factor.
/// </remarks>
[ExecutionOrder(Order)]
public sealed class InterpolationController : Component
{
    /// <summary>Name of the object <see cref="Instance"/> creates when the scene holds no controller.</summary>
    public const string TrackerName = "InterpolationTracker";

    /// <summary>Execution order of the controller: before the interpolated objects (<see cref="InterpolatedTransform.Order"/>).</summary>
    public const int Order = -2000;

    // The framework's root for generated nodes: the tracker goes under it when the scene has one.
    private const string GeneratedRootName = "Velmar Generated";

    private static readonly RunSlot<InterpolationController> InstanceSlot = new();
    private static readonly RunSlot<float> FactorSlot = new();
    private static readonly RunSlot<long> FrameSlot = new();

    /// <summary>The physics clock's time of the last two physics steps, seconds (scaled); (0, 0) on the first frame.</summary>
    public float[] m_lastFixedUpdateTimes = new float[2];

    /// <summary>Which entry of <see cref="m_lastFixedUpdateTimes"/> is the newer (0 or 1).</summary>
    public int m_newTimeIndex;

    /// <summary>
    /// The factor last computed by a controller in this run (not clamped); 0 when none ran since the scene was
    /// loaded.
    /// </summary>
    public static float InterpolationFactor => FactorSlot.Value;

    /// <summary>
    /// The cached controller; when none is cached: the scene's controller if it holds one, else a new object
    /// <see cref="TrackerName"/> carrying a new controller, under the scene's "Velmar Generated" root when it has one
    /// (at the scene root otherwise). Either is cached. None outside a running engine.
    /// </summary>
    public static InterpolationController? Instance
    {
        get
        {
            if (InstanceSlot.Value is { } cached && cached.Exists())
            {
                return cached;
            }

            if (Runtime.Current?.ActiveScene is not { } scene)
            {
                return null;
            }

            var found = scene.FindComponent<InterpolationController>();
            if (found is null)
            {
                var root = scene.Find(GeneratedRootName) is { } generated && generated.Transform.Parent is null ? generated.Transform : null;
                found = scene.CreateObject(TrackerName, root).AddComponent<InterpolationController>();
            }

            InstanceSlot.Value = found;
            return found;
        }
    }

    /// <summary>True when a controller computed the factor in the frame now running (or last run).</summary>
    internal static bool RanThisFrame(Time time) => FrameSlot.HasValue && FrameSlot.Value == time.FrameCount;

    /// <summary>The index of the older entry: 1 when <see cref="m_newTimeIndex"/> is 0, else 0.</summary>
    public int OldTimeIndex() => m_newTimeIndex == 0 ? 1 : 0;

    /// <summary>First frame: both step times 0, the newer index 0.</summary>
    protected override void OnStart()
    {
        m_lastFixedUpdateTimes[0] = 0f;
        m_lastFixedUpdateTimes[1] = 0f;
        m_newTimeIndex = 0;
    }

    /// <summary>Every physics step: the older entry becomes the newer and takes this step's physics time.</summary>
    protected override void OnPhysicsStep()
    {
        m_newTimeIndex = OldTimeIndex();
        m_lastFixedUpdateTimes[m_newTimeIndex] = Time.PhysicsTime;
    }

    /// <summary>Every frame: the factor of this frame's game time between the last two steps.</summary>
    protected override void OnUpdate()
    {
        var newer = m_lastFixedUpdateTimes[m_newTimeIndex];
        var older = m_lastFixedUpdateTimes[OldTimeIndex()];
        // Before the second step both entries are equal: show the newest pose.
        FactorSlot.Value = newer == older ? 1f : (Time.GameTime - newer) / (newer - older);
        FrameSlot.Value = Time.FrameCount;
    }
}
