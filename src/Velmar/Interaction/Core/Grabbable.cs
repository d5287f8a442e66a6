using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>
/// An object hands can pick up, hold, squeeze, highlight and throw. Needs a <see cref="RigidBody"/> on its object (or
/// a parent). Raises its events in pairs: the code event and the scene list, in the order the core's notes give.
/// </summary>
public partial class Grabbable : GrabbableBase
{
    /// <summary>Inspector-only field.</summary>
    public Grabbable? CopySettings;

    /// <summary>A second hand takes it from the first.</summary>
    public bool singleHandOnly;

    /// <summary>With <see cref="singleHandOnly"/>, whether another hand may take it while it is held.</summary>
    public bool allowHeldSwapping = true;

    /// <summary>Skip the grab animation.</summary>
    public bool instantGrab;

    /// <summary>Carried by a weightless follower instead of the joint's weight.</summary>
    public bool ignoreWeight;

    /// <summary>Keep the hand-to-target offset of the grab instead of letting it decay.</summary>
    public bool maintainGrabOffset;

    /// <summary>Re-parent to the hand's parent while held.</summary>
    public bool parentOnGrab = true;

    /// <summary>Release velocity multiplier (see <see cref="throwMultiplyer"/>).</summary>
    public float throwPower = 1f;

    /// <summary>Break force of the holding joint at 60 steps per second (scaled by the step rate).</summary>
    public float jointBreakForce = 3500f;

    /// <summary>Inspector toggle.</summary>
    public bool showAdvancedSettings;

    /// <summary>Which hands may grab it.</summary>
    public HandType handType = HandType.both;

    /// <summary>Grab style override.</summary>
    public HandGrabType grabType = HandGrabType.Default;

    /// <summary>Slower decay of the grab offset.</summary>
    public bool useGentleGrab;

    /// <summary>Give child colliders a <see cref="GrabbableChild"/> at creation.</summary>
    public bool makeChildrenGrabbable = true;

    /// <summary>Joint-break events only when held by more than one hand.</summary>
    public bool pullApartBreakOnly = true;

    /// <summary>Template for the holding joint; the scene's default fixed joint when none.</summary>
    public ConfigurableJoint? customGrabJoint;

    /// <summary>Seconds the releasing hand ignores collisions with it.</summary>
    public float ignoreReleaseTime = 0.5f;

    /// <summary>Weight in the choice of grab target (a hit's distance is divided by it).</summary>
    public float grabPriorityWeight = 1f;

    /// <summary>Offset (m, hand frame) of the movement target while held; mirrored in x for a left hand.</summary>
    public Vector3 heldPositionOffset;

    /// <summary>Rotation offset (Euler degrees) of the movement target while held; mirrored for a left hand.</summary>
    public Vector3 heldRotationOffset;

    /// <summary>Bodies jointed to it that move with it.</summary>
    public List<RigidBody> jointedBodies = [];

    /// <summary>Colliders the holding hand ignores while holding.</summary>
    public List<ShapeCollider> heldIgnoreColliders = [];

    /// <summary>Inspector toggle.</summary>
    public bool showEvents = true;

    /// <summary>Scene list: grabbed (invoked just before <see cref="OnGrabEvent"/>).</summary>
    public SceneHandGrabEvent onGrab = new();

    /// <summary>Scene list: released.</summary>
    public SceneHandGrabEvent onRelease = new();

    /// <summary>Inspector toggle.</summary>
    public bool showAdvancedEvents;

    /// <summary>Scene list: squeezed while held.</summary>
    public SceneHandGrabEvent onSqueeze = new();

    /// <summary>Scene list: unsqueezed while held.</summary>
    public SceneHandGrabEvent onUnsqueeze = new();

    /// <summary>Scene list: highlighted.</summary>
    public SceneHandGrabEvent onHighlight = new();

    /// <summary>Scene list: unhighlighted.</summary>
    public SceneHandGrabEvent onUnhighlight = new();

    /// <summary>Scene list: the holding joint broke.</summary>
    public new SceneHandGrabEvent OnJointBreak = new();

    /// <summary>Make the holding hand's body kinematic while held.</summary>
    public bool lockHandOnGrab;

    private readonly EventList<HandGrabEvent> _onBeforeGrabEvent = new();
    private readonly EventList<HandGrabEvent> _onGrabEvent = new();
    private readonly EventList<HandGrabEvent> _onReleaseEvent = new();
    private readonly EventList<HandGrabEvent> _onJointBreakEvent = new();
    private readonly EventList<HandGrabEvent> _onSqueezeEvent = new();
    private readonly EventList<HandGrabEvent> _onUnsqueezeEvent = new();
    private readonly EventList<HandGrabEvent> _onHighlightEvent = new();
    private readonly EventList<HandGrabEvent> _onUnhighlightEvent = new();

    /// <summary>Code event: a grab of it starts.</summary>
    public event HandGrabEvent? OnBeforeGrabEvent
    {
        add => _onBeforeGrabEvent.Add(value);
        remove => _onBeforeGrabEvent.Remove(value);
    }

    /// <summary>Code event: grabbed.</summary>
    public event HandGrabEvent? OnGrabEvent
    {
        add => _onGrabEvent.Add(value);
        remove => _onGrabEvent.Remove(value);
    }

    /// <summary>Code event: released.</summary>
    public event HandGrabEvent? OnReleaseEvent
    {
        add => _onReleaseEvent.Add(value);
        remove => _onReleaseEvent.Remove(value);
    }

    /// <summary>Code event: the holding joint broke.</summary>
    public event HandGrabEvent? OnJointBreakEvent
    {
        add => _onJointBreakEvent.Add(value);
        remove => _onJointBreakEvent.Remove(value);
    }

    /// <summary>Code event: squeezed while held.</summary>
    public event HandGrabEvent? OnSqueezeEvent
    {
        add => _onSqueezeEvent.Add(value);
        remove => _onSqueezeEvent.Remove(value);
    }

    /// <summary>Code event: unsqueezed while held.</summary>
    public event HandGrabEvent? OnUnsqueezeEvent
    {
        add => _onUnsqueezeEvent.Add(value);
        remove => _onUnsqueezeEvent.Remove(value);
    }

    /// <summary>Code event: highlighted.</summary>
    public event HandGrabEvent? OnHighlightEvent
    {
        add => _onHighlightEvent.Add(value);
        remove => _onHighlightEvent.Remove(value);
    }

    /// <summary>Code event: unhighlighted.</summary>
    public event HandGrabEvent? OnUnhighlightEvent
    {
        add => _onUnhighlightEvent.Add(value);
        remove => _onUnhighlightEvent.Remove(value);
    }

    /// <summary>The grabbables among <see cref="jointedBodies"/>.</summary>
    public List<Grabbable> jointedGrabbables = [];

    /// <summary>Real time (s since start-up) of the last physics step or frame.</summary>
    public float lastUpdateTime;

    private Hand? _lastHeldBy;

    /// <summary>The last release was forced.</summary>
    public bool wasForceReleased { get; set; }

    /// <summary>The last hand that let go, or none.</summary>
    public Hand? lastHeldBy
    {
        get => _lastHeldBy.Exists() ? _lastHeldBy : null;
        set => _lastHeldBy = value;
    }

    /// <summary>The release velocity multiplier (<see cref="throwPower"/>).</summary>
    public float throwMultiplyer
    {
        get => throwPower;
        set => throwPower = value;
    }
}
