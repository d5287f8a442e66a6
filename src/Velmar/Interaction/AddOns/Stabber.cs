using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// A blade, spike or skewer that sticks into <see cref="Stabbable"/>s pushed into its blade volume
/// (<see cref="stabCapsule"/>) and comes out when pulled clear. A stab starts on the third check that finds the
/// stabbable; checks run every physics step while the stabber moves and for <see cref="STABFRAMES"/> steps after.
/// The stick is a configurable joint from the stabber's body to the stabbable's, with this component's six motions,
/// <see cref="axis"/>, <see cref="limit"/> and damping, so the stabbable can slide along a freed axis and resists
/// twisting. Lists <see cref="stabbed"/> and <see cref="stabbedJoints"/> stay index-aligned.
/// </summary>
public partial class Stabber : Component
{
    /// <summary>Checks needed to start a stab; also the physics steps checked after the last movement.</summary>
    public const int STABFRAMES = 3;

    /// <summary>Scene setting: the grabbable that carries stabbed bodies; at start, the one on this object or none.</summary>
    public Grabbable? grabbable;

    /// <summary>Scene setting (required): the blade volume.</summary>
    public CapsuleCollider? stabCapsule;

    /// <summary>Scene setting: what the blade volume sees; when empty at start, the "Grabbable" and "Grabbing" layers.</summary>
    public LayerMask stabbableLayers;

    /// <summary>Scene setting: matched against <see cref="Stabbable.stabIndex"/>.</summary>
    public int stabIndex;

    /// <summary>Scene setting: how many stabbables it may hold at once.</summary>
    public int maxStabs = 3;

    /// <summary>Scene setting: the joint's secondary axis (in the stabber's frame).</summary>
    public Vector3 axis;

    /// <summary>Scene setting: the joint's linear limit, metres.</summary>
    public float limit = float.MaxValue;

    /// <summary>Scene setting: the joint's motion along its x axis.</summary>
    public ConfigurableJointMotion xMotion;

    /// <summary>Scene setting: the joint's motion along its y axis.</summary>
    public ConfigurableJointMotion yMotion;

    /// <summary>Scene setting: the joint's motion along its z axis.</summary>
    public ConfigurableJointMotion zMotion;

    /// <summary>Scene setting: the joint's twist about its x axis.</summary>
    public ConfigurableJointMotion angularXMotion;

    /// <summary>Scene setting: the joint's swing about its y axis.</summary>
    public ConfigurableJointMotion angularYMotion;

    /// <summary>Scene setting: the joint's swing about its z axis.</summary>
    public ConfigurableJointMotion angularZMotion;

    /// <summary>Scene setting: multiplies the stabbable's <see cref="Stabbable.positionDamper"/>.</summary>
    public float positionDampeningMultiplyer = 1f;

    /// <summary>Scene setting: multiplies the stabbable's <see cref="Stabbable.rotationDamper"/>.</summary>
    public float rotationDampeningMultiplyer = 1f;

    /// <summary>Scene list raised on a stab start, through this stabber's own <see cref="StartStabEvent"/> handler.</summary>
    public SceneEvent StartStab = new();

    /// <summary>Scene list raised on a stab end, through this stabber's own <see cref="EndStabEvent"/> handler.</summary>
    public SceneEvent EndStab = new();

    /// <summary>Stabbables it is stuck in, in stab order (made at start).</summary>
    public List<Stabbable>? stabbed;

    /// <summary>One joint per entry of <see cref="stabbed"/>, same index (made at start).</summary>
    public List<ConfigurableJoint>? stabbedJoints;

    /// <summary>How often each candidate has been seen in the blade volume (made at start).</summary>
    public Dictionary<Stabbable, int>? stabbedFrames;

    /// <summary>The reused overlap buffer of 25 entries (made at start).</summary>
    public ShapeCollider?[]? resultsNonAlloc;

    /// <summary>World position at creation.</summary>
    public Vector3 startPos;

    /// <summary>World rotation at creation.</summary>
    public Quaternion startRot;

    /// <summary>World position at the last movement.</summary>
    public Vector3 lastPos;

    /// <summary>World rotation at the last movement (zero until the first step, so that step counts as a movement).</summary>
    public Quaternion lastRot;

    /// <summary>Physics steps since the last movement.</summary>
    public int frames;

    private readonly EventList<StabEvent> _startStabEvent = new();
    private readonly EventList<StabEvent> _endStabEvent = new();
    private readonly List<Stabbable> _found = [];
    private readonly List<Stabbable> _forget = [];
    private RigidBody? _body;
    private bool _ready;

    /// <summary>The stabber stuck in a stabbable (after the stabbable's own start events).</summary>
    public event StabEvent? StartStabEvent
    {
        add => _startStabEvent.Add(value);
        remove => _startStabEvent.Remove(value);
    }

    /// <summary>The stabber came out of a stabbable (after the stabbable's own end events).</summary>
    public event StabEvent? EndStabEvent
    {
        add => _endStabEvent.Add(value);
        remove => _endStabEvent.Remove(value);
    }

    /// <summary>The <see cref="stabbed"/> list itself.</summary>
    public List<Stabbable>? GetStabbed() => stabbed;

    /// <summary>How many stabbables it is stuck in (0 before start).</summary>
    public int GetStabbedCount() => stabbed?.Count ?? 0;

    /// <summary>
    /// First frame: the lists and buffer, the default layers, the scene-list forwarders, the start pose, the own
    /// grabbable, and three steps of settling at the start pose. A stabber without a blade capsule or body says so
    /// once and never checks.
    /// </summary>
    protected override void OnStart()
    {
        stabbedFrames = [];
        stabbed = [];
        stabbedJoints = [];
        resultsNonAlloc = new ShapeCollider?[25];
        if (stabbableLayers == LayerMask.None)
        {
            stabbableLayers = Scene.Layers.GetMask(Hand.grabbableLayers);
        }

        StartStabEvent += RaiseStartStab;
        EndStabEvent += RaiseEndStab;
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        grabbable = SceneObject.CanGetComponent<Grabbable>(out var own) ? own : null;
        _body = GetComponent<RigidBody>();
        if (!stabCapsule.Exists())
        {
            VelmarReport.Once(this, "no blade", $"the stabber '{SceneObject.Name}' has no stabCapsule for its blade; it never stabs.");
            return;
        }

        if (!_body.Exists())
        {
            VelmarReport.Once(this, "no body", $"the stabber '{SceneObject.Name}' has no RigidBody to joint stabbed objects to; it never stabs.");
            return;
        }

        _ready = true;
        StartRoutine(Settle());
    }

    /// <summary>Every physics step: drops stabbables that are gone, notes movement, and checks while moving (and <see cref="STABFRAMES"/> steps after).</summary>
    protected override void OnPhysicsStep()
    {
        if (!_ready)
        {
            return;
        }

        ReleaseVanished();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Vector3.DistanceSquared(position, lastPos) >= 1e-10f || Quaternion.Dot(rotation, lastRot) <= 0.999999f)
        {
            frames = 0;
            lastPos = position;
            lastRot = rotation;
        }

        if (frames < STABFRAMES)
        {
            CheckStabArea();
            frames++;
        }
    }

    private IEnumerator<Wait> Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Transform.SetPositionAndRotation(startPos, startRot);
            yield return Wait.PhysicsStep;
        }
    }

    private void RaiseStartStab(Stabber stabber, Stabbable stab) => StartStab.Invoke();

    private void RaiseEndStab(Stabber stabber, Stabbable stab) => EndStab.Invoke();
}
