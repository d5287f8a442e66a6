using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>
/// A socket that accepts grabbables (a holster, a shelf slot, a key hole). A grabbable that enters the point's
/// trigger sphere and is accepted (<see cref="CanPlace"/>) is highlighted; when the hand lets go of it there, or at
/// once with <see cref="forcePlace"/>, it is placed: snapped to <see cref="placedOffset"/>, stopped, and held either
/// kinematic or through a fixed joint on <see cref="placedJointLink"/>. A hand that grabs it takes it out again.
/// The point's object must carry a <see cref="SphereCollider"/>; it becomes the trigger of radius
/// <see cref="placeRadius"/>. Events come in pairs: the code event first, then the scene list.
/// </summary>
public partial class PlacePoint : Component
{
    /// <summary>Scene setting: when set, only this grabbable is accepted.</summary>
    public Grabbable? matchTarget;

    /// <summary>Scene setting: allow list; a grabbable whose object name contains one entry (case-sensitive) is accepted.</summary>
    public string[] placeNames = [];

    /// <summary>Scene setting: block list; a grabbable whose object name contains one entry (case-sensitive) is refused.</summary>
    public string[] blacklistNames = [];

    /// <summary>Scene setting: radius of the trigger sphere, metres (world units, not scaled).</summary>
    public float placeRadius = 0.1f;

    /// <summary>Scene setting: place an accepted object as soon as it is highlighted, without waiting for the release.</summary>
    public bool forcePlace;

    /// <summary>Scene setting: with <see cref="forcePlace"/>, the holding hands let go when the object is placed.</summary>
    public bool forceHandRelease = true;

    /// <summary>Scene setting: switch the placed grabbable component off (it can no longer be grabbed).</summary>
    public bool disableGrabOnPlace;

    /// <summary>Scene setting: deactivate the placed object.</summary>
    public bool disableObjectOnPlace;

    /// <summary>Scene setting: destroy the placed object.</summary>
    public bool destroyObjectOnPlace;

    /// <summary>Scene setting: hold the placed object by making its body kinematic; when false, by a fixed joint.</summary>
    public bool makePlacedKinematic = true;

    /// <summary>Scene setting: the body that carries the fixed joint when <see cref="makePlacedKinematic"/> is false.</summary>
    public RigidBody? placedJointLink;

    /// <summary>Scene setting: break force and break torque of that joint.</summary>
    public float jointBreakForce = 1000f;

    /// <summary>Scene setting: a grabbable placed on the first frame.</summary>
    public Grabbable? startPlaced;

    /// <summary>Scene setting: where a placed object is put (position and rotation); the point's own node when empty.</summary>
    public Transform? placedOffset;

    /// <summary>Scene setting: make the placed object a child of the point.</summary>
    public bool parentOnPlace = true;

    /// <summary>Scene setting: accept only an object that some hand holds.</summary>
    public bool heldPlaceOnly;

    /// <summary>Scene list raised after <see cref="OnPlaceEvent"/>.</summary>
    public SceneEvent OnPlace = new();

    /// <summary>Scene list raised after <see cref="OnRemoveEvent"/>.</summary>
    public SceneEvent OnRemove = new();

    /// <summary>Scene list raised after <see cref="OnHighlightEvent"/>.</summary>
    public SceneEvent OnHighlight = new();

    /// <summary>Scene list raised after <see cref="OnStopHighlightEvent"/>.</summary>
    public SceneEvent OnStopHighlight = new();

    /// <summary>The holding joint while an object is placed without kinematics.</summary>
    public FixedJoint? joint;

    /// <summary>World position of the placed object right after placing.</summary>
    public Vector3 placePosition;

    /// <summary>The trigger volume: the sphere collider on the point's object (none when the object has none).</summary>
    public SphereCollider? col;

    /// <summary>The placed object's parent before it was placed.</summary>
    public Transform? originParent;

    /// <summary>The placed body's collision detection mode before it was placed.</summary>
    public CollisionDetectionMode placedObjDetectionMode;

    private readonly EventList<PlacePointEvent> _onPlaceEvent = new();
    private readonly EventList<PlacePointEvent> _onRemoveEvent = new();
    private readonly EventList<PlacePointEvent> _onHighlightEvent = new();
    private readonly EventList<PlacePointEvent> _onStopHighlightEvent = new();
    private readonly ShapeCollider?[] _overlaps = new ShapeCollider?[32];
    private Grabbable? _placedObject;
    private Grabbable? _highlightingObj;
    private Grabbable? _lastPlacedObject;
    private bool _ready;

    /// <summary>A grabbable was placed (before <see cref="OnPlace"/>).</summary>
    public event PlacePointEvent? OnPlaceEvent
    {
        add => _onPlaceEvent.Add(value);
        remove => _onPlaceEvent.Remove(value);
    }

    /// <summary>A grabbable was taken out (before <see cref="OnRemove"/>).</summary>
    public event PlacePointEvent? OnRemoveEvent
    {
        add => _onRemoveEvent.Add(value);
        remove => _onRemoveEvent.Remove(value);
    }

    /// <summary>A grabbable started to be highlighted by the point (before <see cref="OnHighlight"/>).</summary>
    public event PlacePointEvent? OnHighlightEvent
    {
        add => _onHighlightEvent.Add(value);
        remove => _onHighlightEvent.Remove(value);
    }

    /// <summary>The highlight ended (before <see cref="OnStopHighlight"/>).</summary>
    public event PlacePointEvent? OnStopHighlightEvent
    {
        add => _onStopHighlightEvent.Add(value);
        remove => _onStopHighlightEvent.Remove(value);
    }

    /// <summary>The object currently highlighted, or none.</summary>
    public Grabbable? highlightingObj => _highlightingObj.Exists() ? _highlightingObj : null;

    /// <summary>The object currently placed, or none.</summary>
    public Grabbable? placedObject => _placedObject.Exists() ? _placedObject : null;

    /// <summary>The object most recently removed, or none.</summary>
    public Grabbable? lastPlacedObject => _lastPlacedObject.Exists() ? _lastPlacedObject : null;

    /// <summary>Returns <see cref="placedObject"/> (for scene bindings).</summary>
    public Grabbable? GetPlacedObject() => placedObject;
}
