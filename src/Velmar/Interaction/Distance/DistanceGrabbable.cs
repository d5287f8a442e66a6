using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.Distance;

/// <summary>
/// Marks a <see cref="Grabbable"/> as reachable by a <see cref="HandDistanceGrabber"/> and holds its pull settings and
/// events. A pull of style <see cref="DistanceGrabType.Velocity"/> is flown here: once <see cref="SetTarget"/> names
/// the palm, each physics step launches, turns and homes the object's body toward it, until a contact after
/// <see cref="MinFlightBeforeContactStop"/> seconds or a grab ends the homing. Positions are world space, metres.
/// </summary>
public class DistanceGrabbable : Component
{
    /// <summary>Flight time (s) during which contacts do not end the homing.</summary>
    public const float MinFlightBeforeContactStop = 0.2f;

    /// <summary>Pulled objects go straight into the hand (an instant grab).</summary>
    public bool instantPull = true;

    /// <summary>How a pull that is not instant brings the object.</summary>
    public DistanceGrabType grabType = DistanceGrabType.Velocity;

    /// <summary>Flight time (s) of the throw; 0 or less reuses <see cref="calculatedNecessaryVelocity"/>.</summary>
    public float archMultiplier = 0.6f;

    /// <summary>Strength of the homing pull during the flight (the body gains 10 × this × step, m/s, toward the palm each step).</summary>
    public float gravitationVelocity = 1f;

    /// <summary>Turn the object toward the palm's rotation during the flight.</summary>
    public bool rotate = true;

    /// <summary>Rate (1/s) of that turn: the slerp factor per step is this × the step length.</summary>
    public float rotationSpeed = 1f;

    /// <summary>Pass no highlight material while targeted or selected (the grabbable's or hand's own highlight is used).</summary>
    public bool ignoreHighlights = true;

    /// <summary>Own highlight while targeted, or none.</summary>
    public Material? targetedMaterial;

    /// <summary>Own highlight while selected, or none.</summary>
    public Material? selectedMaterial;

    /// <summary>Invoked when a grabber pulls this object, after the grabber's own <c>OnPull</c>.</summary>
    public SceneHandGrabEvent OnPull = new();

    /// <summary>Invoked when a grabber's ray starts targeting this object, before the grabber's <c>StartTarget</c>.</summary>
    public SceneHandGrabEvent StartTargeting = new();

    /// <summary>Invoked when a grabber stops targeting this object (also when it is selected).</summary>
    public SceneHandGrabEvent StopTargeting = new();

    /// <summary>Invoked when a grabber selects this object, before its <see cref="StopTargeting"/>.</summary>
    public SceneHandGrabEvent StartSelecting = new();

    /// <summary>Invoked when a grabber's selection of this object ends (cancelled, or after the pull).</summary>
    public SceneHandGrabEvent StopSelecting = new();

    /// <summary>The grabbable's rigid body, found at the first frame.</summary>
    public RigidBody? body;

    /// <summary>The palm the object flies to, or none.</summary>
    public Transform? target;

    /// <summary>A flight was asked for by <see cref="SetTarget"/> and its launch has not happened yet.</summary>
    public bool pullStarted;

    /// <summary>The homing pull acts.</summary>
    public bool gravitationEnabled;

    /// <summary>The homing pull acted in the last step.</summary>
    public bool gravitationMethodBegun;

    /// <summary>The last launch velocity (m/s, world).</summary>
    public Vector3 calculatedNecessaryVelocity;

    /// <summary>Seconds of flight since the launch, counted in physics steps.</summary>
    public float timePassedSincePull;

    /// <summary>The last step's homing velocity before the factor ten (m/s, world).</summary>
    public Vector3 lastGravitationVelocity;

    private readonly EventList<HandGrabEvent> _onPullCanceled = new();
    private Grabbable? _grabbable;
    private Grabbable? _subscribed;
    private bool _started;

    /// <summary>
    /// Raised by whatever cancels this object's pull (game code; the framework itself never does), with the hand and
    /// the grabbable; the catch assist listens to drop the object's catch record.
    /// </summary>
    public event HandGrabEvent? OnPullCanceled
    {
        add => _onPullCanceled.Add(value);
        remove => _onPullCanceled.Remove(value);
    }

    /// <summary>The <see cref="Grabbable"/> on this object (looked up on first need), or none.</summary>
    public Grabbable? grabbable
    {
        get
        {
            if (!_grabbable.Exists() && !IsDestroyed)
            {
                _grabbable = GetComponent<Grabbable>();
            }

            return _grabbable.Exists() ? _grabbable : null;
        }
        set => _grabbable = value;
    }

    /// <summary>Starts a flight to <paramref name="palm"/>: the launch comes at the next physics step.</summary>
    public void SetTarget(Transform? palm)
    {
        pullStarted = true;
        target = palm;
    }

    /// <summary>Ends the flight: no launch is pending and nothing is homed in on.</summary>
    public void CancelTarget()
    {
        pullStarted = false;
        target = null;
    }

    /// <summary>Raises <see cref="OnPullCanceled"/> with <paramref name="hand"/> and this object's grabbable.</summary>
    public void CancelPull(Hand hand) => _onPullCanceled.Raise(hand, grabbable);

    /// <summary>First frame: finds the grabbable and its body; without a grabbable the object is never pulled (reported once).</summary>
    protected override void OnStart()
    {
        _started = true;
        if (grabbable is not { } grab)
        {
            VelmarReport.Once(this, "no grabbable", $"DistanceGrabbable on '{SceneObject.Name}' has no Grabbable on its object; it cannot be pulled.");
            return;
        }

        body = grab.body;
        Subscribe();
    }

    /// <summary>Enabled again after the first frame: listens to the grab once more.</summary>
    protected override void OnEnable()
    {
        if (_started)
        {
            Subscribe();
        }
    }

    /// <summary>Stops listening to the grabbable's grab.</summary>
    protected override void OnDisable()
    {
        if (_subscribed.Exists())
        {
            _subscribed.OnGrabEvent -= OnGrabbed;
        }

        _subscribed = null;
    }

    /// <summary>Each physics step: the flight of a thrown pull (launch, turn, homing, flight clock).</summary>
    protected override void OnPhysicsStep()
    {
        if (instantPull || grabType != DistanceGrabType.Velocity || !target.Exists())
        {
            return;
        }

        if (body is not { } flying || !flying.Exists() || flying.IsKinematic)
        {
            return;
        }

        var step = Time.PhysicsStepLength;
        var goal = target.Position;
        if (pullStarted)
        {
            if (archMultiplier > 0f)
            {
                calculatedNecessaryVelocity = LaunchVelocity(flying.Position, goal, archMultiplier, Gravity());
            }

            timePassedSincePull = 0f;
            flying.Velocity = calculatedNecessaryVelocity;
            pullStarted = false;
            gravitationEnabled = true;
        }

        if (rotate)
        {
            flying.Rotation = Quaternion.Slerp(flying.Rotation, target.Rotation, rotationSpeed * step);
        }

        if (gravitationEnabled)
        {
            gravitationMethodBegun = true;
            var toTarget = goal - flying.Position;
            var distance = toTarget.Length();
            var direction = distance > 1e-5f ? toTarget / distance : Vector3.Zero;
            lastGravitationVelocity = direction * step * gravitationVelocity;
            flying.Velocity += lastGravitationVelocity * 10f;
        }
        else
        {
            gravitationMethodBegun = false;
        }

        timePassedSincePull += step;
    }

    /// <summary>A contact after the first <see cref="MinFlightBeforeContactStop"/> seconds of flight ends the flight.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (timePassedSincePull > MinFlightBeforeContactStop)
        {
            pullStarted = false;
            target = null;
            gravitationEnabled = false;
        }
    }

    /// <summary>
    /// The velocity (m/s) that carries a body from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="seconds"/> under <paramref name="gravity"/> (m/s², world): horizontal parts straight over, the
    /// vertical part lifted against gravity.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 from, Vector3 to, float seconds, Vector3 gravity)
    {
        var d = to - from;
        return new Vector3(d.X / seconds, (d.Y - 0.5f * gravity.Y * seconds * seconds) / seconds, d.Z / seconds);
    }

    private Vector3 Gravity() => Scene.GetSystem<PhysicsWorld>() is { } world ? world.Gravity : new Vector3(0f, -9.81f, 0f);

    private void Subscribe()
    {
        if (grabbable is { } grab && grab != _subscribed)
        {
            OnDisable();
            grab.OnGrabEvent += OnGrabbed;
            _subscribed = grab;
        }
    }

    private void OnGrabbed(Hand hand, Grabbable? grab) => gravitationEnabled = false;
}
