using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.Distance;

/// <summary>
/// Lets a hand reach objects beyond arm's length: an input link calls <see cref="StartPointing"/> /
/// <see cref="StopPointing"/> and <see cref="SelectTarget"/> / <see cref="CancelSelect"/>; while pointing a sphere cast
/// from <see cref="forwardPointer"/> targets and highlights the <see cref="DistanceGrabbable"/> it meets; once one is
/// selected, a pull-back of the hand (or a wrist flick) pulls it: straight into the hand, gliding into it, or thrown at
/// the palm and caught by the catch assist. Distances are world metres; the hand's pull-back is measured in its local
/// frame (relative to the rig node that carries it).
/// </summary>
public partial class HandDistanceGrabber : Component
{
    /// <summary>Name of the hit point object.</summary>
    public const string HitPointName = "Distance Hit Point";

    /// <summary>Radius (m) of the pointing cast and the catch casts.</summary>
    public const float CastRadius = 0.03f;

    /// <summary>The hand that points, selects, grabs and catches.</summary>
    public Hand? primaryHand;

    /// <summary>Optional other hand that may also catch pulled objects on its grab trigger.</summary>
    public Hand? secondaryHand;

    /// <summary>Origin and forward (+Z) axis of the pointing cast.</summary>
    public Transform? forwardPointer;

    /// <summary>Optional: draws the pointing ray (two world points while pointing, none otherwise).</summary>
    public LineRenderer? line;

    /// <summary>Length (m) of the pointing cast.</summary>
    public float maxRange = 5f;

    /// <summary>Layers the pointing cast can hit; left empty it becomes the "Grabbable" layer at the first frame.</summary>
    public LayerMask layers;

    /// <summary>Highlight material while targeted, when the object brings none.</summary>
    public Material? defaultTargetedMaterial;

    /// <summary>Highlight material while selected, when the object brings none.</summary>
    public Material? defaultSelectedMaterial;

    /// <summary>Pull as soon as the object is selected (the first frame the hand moves at all).</summary>
    public bool useInstantPull;

    /// <summary>Pull on a wrist flick instead of on a pull-back.</summary>
    public bool useFlickPull;

    /// <summary>Angular speed (rad/s) of this component's own transform that counts as a flick.</summary>
    public float flickThreshold = 7f;

    /// <summary>Pull-back distance (m) of the hand, in its local frame, that starts the pull.</summary>
    public float pullGrabDistance = 0.1f;

    /// <summary>Catch automatically every frame while the grab input is held (otherwise only on a grab trigger).</summary>
    public bool instantGrabAssist = true;

    /// <summary>Catch-zone radius R (m): the zone's centre lies R ahead of the palm.</summary>
    public float catchAssistRadius = 0.2f;

    /// <summary>How long (s) a pulled object stays catchable.</summary>
    public float catchAssistSeconds = 3f;

    /// <summary>Pointing started (hand: <see cref="primaryHand"/>).</summary>
    public SceneHandEvent StartPoint = new();

    /// <summary>Pointing stopped (hand: <see cref="primaryHand"/>).</summary>
    public SceneHandEvent StopPoint = new();

    /// <summary>A distance grabbable became the target, after its own <see cref="DistanceGrabbable.StartTargeting"/>.</summary>
    public SceneHandGrabEvent StartTarget = new();

    /// <summary>The target was dropped, or selected (then with the selected grabbable).</summary>
    public SceneHandGrabEvent StopTarget = new();

    /// <summary>The target was selected, after its own start-selecting and stop-targeting events.</summary>
    public SceneHandGrabEvent StartSelect = new();

    /// <summary>The selection ended (cancelled, or after the pull).</summary>
    public SceneHandGrabEvent StopSelect = new();

    /// <summary>The pull fired, before the object's own <see cref="DistanceGrabbable.OnPull"/>.</summary>
    public SceneHandGrabEvent OnPull = new();

    /// <summary>Pointing is on.</summary>
    public bool pointing;

    /// <summary>From selection until the selection is cancelled (the pull gesture is awaited).</summary>
    public bool pulling;

    /// <summary>The latest pointing-cast hit (world).</summary>
    public RaycastHit hit;

    /// <summary>A copy of <see cref="hit"/> taken at selection; its point becomes the hit point object's position when the pull fires.</summary>
    public RaycastHit selectionHit;

    /// <summary>The primary hand's local position at selection.</summary>
    public Vector3 startPullPosition;

    /// <summary>This component's world rotation, sampled at selection and on every flick test.</summary>
    public Quaternion lastRotation = Quaternion.Identity;

    /// <summary>Distance (m) from the hit point to the selected object's origin at selection.</summary>
    public float selectedEstimatedRadius;

    /// <summary>The value of <see cref="useInstantPull"/> seen in the previous frame.</summary>
    public bool lastInstantPull;

    private DistanceGrabbable? _targeting;
    private DistanceGrabbable? _selecting;
    private Transform? _hitPoint;
    private Hand? _subscribedPrimary;
    private Hand? _subscribedSecondary;
    private bool _layersResolved;

    /// <summary>The distance grabbable under the ray, or none.</summary>
    public DistanceGrabbable? targetingDistanceGrabbable
    {
        get => _targeting.Exists() ? _targeting : null;
        set => _targeting = value;
    }

    /// <summary>The selected distance grabbable, or none.</summary>
    public DistanceGrabbable? selectingDistanceGrabbable
    {
        get => _selecting.Exists() ? _selecting : null;
        set => _selecting = value;
    }

    /// <summary>
    /// The empty object "Distance Hit Point" that marks where the ray hit the selected object (it rides on it). Made
    /// on first read while this component's object is active in the hierarchy; none otherwise.
    /// </summary>
    public Transform? hitPoint
    {
        get
        {
            if (!_hitPoint.Exists() && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                _hitPoint = Scene.CreateObject(HitPointName).Transform;
            }

            return _hitPoint.Exists() ? _hitPoint : null;
        }
    }

    /// <summary>Sets the pull-back pull: <see cref="pullGrabDistance"/> = <paramref name="distance"/> (m), instant and flick pulls off.</summary>
    public void SetPull(float distance)
    {
        pullGrabDistance = distance;
        useInstantPull = false;
        useFlickPull = false;
    }

    /// <summary>Sets the flick pull: <see cref="flickThreshold"/> = <paramref name="threshold"/> (rad/s), instant pull off.</summary>
    public void SetFlickPull(float threshold)
    {
        flickThreshold = threshold;
        useInstantPull = false;
        useFlickPull = true;
    }

    /// <summary>Pull as soon as the hand moves after selection.</summary>
    public void SetInstantPull() => useInstantPull = true;

    /// <summary>The highlight material while targeted: none when the object ignores highlights, else its own, else the default.</summary>
    public Material? GetTargetedMaterial(DistanceGrabbable grab)
    {
        ArgumentNullException.ThrowIfNull(grab);
        return grab.ignoreHighlights ? null : grab.targetedMaterial ?? defaultTargetedMaterial;
    }

    /// <summary>The highlight material while selected: none when the object ignores highlights, else its own, else the default.</summary>
    public Material? GetSelectedMaterial(DistanceGrabbable grab)
    {
        ArgumentNullException.ThrowIfNull(grab);
        return grab.ignoreHighlights ? null : grab.selectedMaterial ?? defaultSelectedMaterial;
    }

    /// <summary>Listens to the hands' grab triggers (catch assist) and to the primary hand's grab start.</summary>
    protected override void OnEnable()
    {
        if (primaryHand.Exists())
        {
            primaryHand.OnTriggerGrab += TryCatchAssist;
            primaryHand.OnBeforeGrabbed += OnPrimaryBeforeGrabbed;
            _subscribedPrimary = primaryHand;
        }

        if (secondaryHand.Exists())
        {
            secondaryHand.OnTriggerGrab += TryCatchAssist;
            _subscribedSecondary = secondaryHand;
        }
    }

    /// <summary>Removes exactly the subscriptions made when enabled and stops a running catch assist.</summary>
    protected override void OnDisable()
    {
        if (_subscribedPrimary.Exists())
        {
            _subscribedPrimary.OnTriggerGrab -= TryCatchAssist;
            _subscribedPrimary.OnBeforeGrabbed -= OnPrimaryBeforeGrabbed;
        }

        if (_subscribedSecondary.Exists())
        {
            _subscribedSecondary.OnTriggerGrab -= TryCatchAssist;
        }

        _subscribedPrimary = null;
        _subscribedSecondary = null;
        StopCatchAssistRoutine();
    }

    /// <summary>First frame: the empty catch list and, when left empty, the "Grabbable" layer mask.</summary>
    protected override void OnStart()
    {
        catchAssisted ??= [];
        ResolveLayers();
    }

    /// <summary>Every frame: the pointing check, then the instant-pull switch.</summary>
    protected override void OnUpdate()
    {
        ResolveLayers();
        PointingCheck();
        if (useInstantPull != lastInstantPull && useInstantPull)
        {
            pullGrabDistance = 0f;
            useFlickPull = false;
        }

        lastInstantPull = useInstantPull;
    }

    /// <summary>Destroyed: the hit point object goes too.</summary>
    protected override void OnDestroy()
    {
        if (_hitPoint.Exists())
        {
            Scene.Destroy(_hitPoint.SceneObject);
        }
    }

    private void ResolveLayers()
    {
        if (_layersResolved)
        {
            return;
        }

        _layersResolved = true;
        if (layers.Bits == 0)
        {
            layers = Scene.Layers.GetMask(Hand.grabbableLayerNameDefault);
        }
    }

    private void OnPrimaryBeforeGrabbed(Hand hand, Grabbable? grab)
    {
        StopPointing();
        CancelSelect();
    }
}
