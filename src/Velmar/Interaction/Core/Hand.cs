using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

/// <summary>
/// The physics hand: follows its target (<see cref="HandBase"/>), highlights the grabbable its palm points at,
/// grabs, holds, squeezes and releases, and raises the hand events in the framework's fixed order. Build one with a
/// body, a palm and fingers on the hand object; see the core folder's notes for the order of every event.
/// </summary>
public partial class Hand : HandBase
{
    /// <summary>The grabbable layer list: "Grabbable", then "Grabbing".</summary>
    public static readonly string[] grabbableLayers = ["Grabbable", "Grabbing"];

    /// <summary>The default layer of grabbables.</summary>
    public static readonly string grabbableLayerNameDefault = "Grabbable";

    /// <summary>The layer an object is put on while a palm searches its surface.</summary>
    public static readonly string grabbingLayerName = "Grabbing";

    /// <summary>The layer of a right hand and all its children.</summary>
    public static readonly string rightHandLayerName = "Hand";

    /// <summary>The layer of a left hand and all its children.</summary>
    public static readonly string leftHandLayerName = "Hand";

    /// <summary>Run the highlight search.</summary>
    public bool usingHighlight = true;

    /// <summary>What the highlight search sees; the "Grabbable" layer when left empty.</summary>
    public LayerMask highlightLayers;

    /// <summary>Highlight material used when the grabbable has none.</summary>
    public Material? defaultHighlight;

    /// <summary>Inspector toggle.</summary>
    public bool showAdvanced;

    /// <summary>The default grab style.</summary>
    public GrabType grabType = GrabType.HandToGrabbable;

    /// <summary>Lower bound (s) of the grab animation time.</summary>
    public float minGrabTime = 0.1f;

    /// <summary>Upper bound (s) of the grab animation time; also the hand–object collision-ignore time at grab start.</summary>
    public float maxGrabTime = 0.25f;

    /// <summary>Easing of the grab animation, evaluated on 0..1 (linear when none).</summary>
    public Curve? grabCurve;

    /// <summary>Speed of the grab offset's return to the tracked pose.</summary>
    public float smoothReturnSpeed = 1f;

    /// <summary>Which saved pose set this hand uses.</summary>
    public int poseIndex;

    /// <summary>Inspector-only field.</summary>
    public bool ignoreMe1;

    private readonly EventList<HandGrabEvent> _onTriggerGrab = new();
    private readonly EventList<HandGrabEvent> _onBeforeGrabbed = new();
    private readonly EventList<HandGrabEvent> _onGrabbed = new();
    private readonly EventList<HandGrabEvent> _onTriggerRelease = new();
    private readonly EventList<HandGrabEvent> _onBeforeReleased = new();
    private readonly EventList<HandGrabEvent> _onReleased = new();
    private readonly EventList<HandGrabEvent> _onSqueezed = new();
    private readonly EventList<HandGrabEvent> _onUnsqueezed = new();
    private readonly EventList<HandGrabEvent> _onHighlight = new();
    private readonly EventList<HandGrabEvent> _onStopHighlight = new();
    private readonly EventList<HandGrabEvent> _onForcedRelease = new();
    private readonly EventList<HandGrabEvent> _onGrabJointBreak = new();
    private readonly EventList<HandGrabEvent> _onHeldConnectionBreak = new();
    private readonly EventList<HandObjectEvent> _onHandCollisionStart = new();
    private readonly EventList<HandObjectEvent> _onHandCollisionStop = new();
    private readonly EventList<HandObjectEvent> _onHandTriggerStart = new();
    private readonly EventList<HandObjectEvent> _onHandTriggerStop = new();

    /// <summary>The grab input was pressed (grabbable none), before any target is chosen.</summary>
    public event HandGrabEvent? OnTriggerGrab
    {
        add => _onTriggerGrab.Add(value);
        remove => _onTriggerGrab.Remove(value);
    }

    /// <summary>A grab of the grabbable starts.</summary>
    public event HandGrabEvent? OnBeforeGrabbed
    {
        add => _onBeforeGrabbed.Add(value);
        remove => _onBeforeGrabbed.Remove(value);
    }

    /// <summary>The grab completed and the joint exists.</summary>
    public event HandGrabEvent? OnGrabbed
    {
        add => _onGrabbed.Add(value);
        remove => _onGrabbed.Remove(value);
    }

    /// <summary>The release input was given (grabbable none).</summary>
    public event HandGrabEvent? OnTriggerRelease
    {
        add => _onTriggerRelease.Add(value);
        remove => _onTriggerRelease.Remove(value);
    }

    /// <summary>A release of the held grabbable starts.</summary>
    public event HandGrabEvent? OnBeforeReleased
    {
        add => _onBeforeReleased.Add(value);
        remove => _onBeforeReleased.Remove(value);
    }

    /// <summary>The release finished on the grabbable's side.</summary>
    public event HandGrabEvent? OnReleased
    {
        add => _onReleased.Add(value);
        remove => _onReleased.Remove(value);
    }

    /// <summary>Squeeze went on (grabbable: the held one, possibly none).</summary>
    public event HandGrabEvent? OnSqueezed
    {
        add => _onSqueezed.Add(value);
        remove => _onSqueezed.Remove(value);
    }

    /// <summary>Squeeze went off (grabbable: the held one, possibly none).</summary>
    public event HandGrabEvent? OnUnsqueezed
    {
        add => _onUnsqueezed.Add(value);
        remove => _onUnsqueezed.Remove(value);
    }

    /// <summary>A grabbable became the highlight target.</summary>
    public event HandGrabEvent? OnHighlight
    {
        add => _onHighlight.Add(value);
        remove => _onHighlight.Remove(value);
    }

    /// <summary>A grabbable stopped being the highlight target.</summary>
    public event HandGrabEvent? OnStopHighlight
    {
        add => _onStopHighlight.Add(value);
        remove => _onStopHighlight.Remove(value);
    }

    /// <summary>The held grabbable is being released by force (before the release events).</summary>
    public event HandGrabEvent? OnForcedRelease
    {
        add => _onForcedRelease.Add(value);
        remove => _onForcedRelease.Remove(value);
    }

    /// <summary>The holding joint broke under load.</summary>
    public event HandGrabEvent? OnGrabJointBreak
    {
        add => _onGrabJointBreak.Add(value);
        remove => _onGrabJointBreak.Remove(value);
    }

    /// <summary>During a release, after the grabbable let go of the hand.</summary>
    public event HandGrabEvent? OnHeldConnectionBreak
    {
        add => _onHeldConnectionBreak.Add(value);
        remove => _onHeldConnectionBreak.Remove(value);
    }

    /// <summary>First contact with an object began.</summary>
    public event HandObjectEvent? OnHandCollisionStart
    {
        add => _onHandCollisionStart.Add(value);
        remove => _onHandCollisionStart.Remove(value);
    }

    /// <summary>The last contact with an object ended.</summary>
    public event HandObjectEvent? OnHandCollisionStop
    {
        add => _onHandCollisionStop.Add(value);
        remove => _onHandCollisionStop.Remove(value);
    }

    /// <summary>The hand entered the first trigger volume of an object.</summary>
    public event HandObjectEvent? OnHandTriggerStart
    {
        add => _onHandTriggerStart.Add(value);
        remove => _onHandTriggerStart.Remove(value);
    }

    /// <summary>The hand left the last trigger volume of an object.</summary>
    public event HandObjectEvent? OnHandTriggerStop
    {
        add => _onHandTriggerStop.Add(value);
        remove => _onHandTriggerStop.Remove(value);
    }

    /// <summary>Trigger areas the hand is inside, in the order entered.</summary>
    public List<IHandTriggerArea> triggerEventAreas = [];

    /// <summary>The running <see cref="TryGrab"/> routine.</summary>
    public Routine tryGrab;

    /// <summary>The running highlight routine.</summary>
    public Routine highlightRoutine;

    /// <summary>Palm-to-grab-point distance (m) at grab start.</summary>
    public float startGrabDist;

    /// <summary>The pose captured while the fingers open for a grab.</summary>
    public HandPoseData openHandPose;

    /// <summary>The last grabbable released.</summary>
    public Grabbable? lastHoldingObj;

    /// <summary>Hand position at grab start, in the grabbable's local frame.</summary>
    public Vector3 startHandGrabPosition;

    private Routine _grabRoutine;

    /// <summary>
    /// The running grab routine. Storing a new one while another runs stops the older one and breaks its
    /// connection (a held grabbable's velocities are zeroed and its <see cref="GrabbableBase.beingGrabbed"/> cleared).
    /// </summary>
    public Routine grabRoutine
    {
        get => _grabRoutine;
        set
        {
            if (_grabRoutine.IsRunning && _grabRoutine != value)
            {
                StopRoutine(_grabRoutine);
                _grabRoutine = default;
                if (holdingObj is { } held)
                {
                    ZeroVelocities(held.body);
                    held.beingGrabbed = false;
                }

                BreakGrabConnection();
                grabbing = false;
            }

            _grabRoutine = value;
        }
    }

    private static void ZeroVelocities(RigidBody? body)
    {
        if (body.Exists() && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The grab curve evaluated at <paramref name="t"/>; linear (clamped to 0..1) when none is set.</summary>
    internal float EvaluateGrabCurve(float t) => grabCurve is { } curve ? curve.Evaluate(t) : MathX.Clamp01(t);
}
