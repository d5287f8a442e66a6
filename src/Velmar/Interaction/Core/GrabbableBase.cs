using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

/// <summary>
/// Base of objects hands can pick up: the held body, its layers and colliders, the hands holding it, its saved poses
/// and its contact counter. <see cref="Grabbable"/> is the concrete kind with settings and events.
/// </summary>
public abstract partial class GrabbableBase : Component
{
    /// <summary>Inspector-only field.</summary>
    public bool ignoreMe;

    /// <summary>The body that is held; found on the object (or a parent) at creation when none is set.</summary>
    public RigidBody? body;

    /// <summary>This grabbable's highlight material.</summary>
    public Material? hightlightMaterial;

    /// <summary>Grabbing allowed.</summary>
    public bool isGrabbable = true;

    /// <summary>Kept for scenes; not read by any operation.</summary>
    public bool ignoreParent;

    /// <summary>The hands holding it, in grab order.</summary>
    public List<Hand> heldBy = [];

    /// <summary>The highlight is shown.</summary>
    public bool hightlighting;

    /// <summary>The highlight copy, while shown.</summary>
    public SceneObject? highlightObj;

    /// <summary>Kept for scenes; not read by any operation.</summary>
    public PlacePoint? lastPlacePoint;

    /// <summary>The body's parent at creation, restored after release.</summary>
    public Transform? originalParent;

    /// <summary>Body position at the last physics step while held (world).</summary>
    public Vector3 lastCenterOfMassPos;

    /// <summary>Body rotation at the last physics step while held (world).</summary>
    public Quaternion lastCenterOfMassRot = Quaternion.Identity;

    /// <summary>The body's collision detection mode at creation, restored after release.</summary>
    public CollisionDetectionMode detectionMode;

    /// <summary>The body's interpolation at creation, restored after release.</summary>
    public RigidBodyInterpolation startInterpolation;

    /// <summary>A grab of it is in progress.</summary>
    public bool beingGrabbed;

    /// <summary>It is carried through another grabbable's jointed-body list.</summary>
    public bool heldBodyJointed;

    /// <summary><see cref="isGrabbable"/> at the previous physics step.</summary>
    public bool wasIsGrabbable;

    /// <summary>Set when it is destroyed.</summary>
    public bool beingDestroyed;

    /// <summary>Its layer at creation.</summary>
    public int originalLayer;

    /// <summary>The running collision-ignore routine.</summary>
    public Routine resetLayerRoutine;

    /// <summary>Registered child colliders.</summary>
    public List<GrabbableChild> grabChildren = [];

    /// <summary>Per entry of the jointed bodies, the parent it returns to.</summary>
    public List<Transform?> jointedParents = [];

    /// <summary>The saved poses; found or added at the first frame.</summary>
    public GrabbablePoseCombiner? poseCombiner;

    /// <summary>Every collider under the body at creation.</summary>
    public List<ShapeCollider> grabColliders = [];

    private PlacePoint? _placePoint;
    private CollisionTracker? _collisionTracker;

    /// <summary>The place point it is placed in or highlighting, or none.</summary>
    public PlacePoint? placePoint
    {
        get => _placePoint.Exists() ? _placePoint : null;
        set => _placePoint = value;
    }

    /// <summary>
    /// Its contact counter, added on first read with trigger tracking off; enabled only while held.
    /// </summary>
    public CollisionTracker collisionTracker
    {
        get
        {
            if (!_collisionTracker.Exists())
            {
                var host = body.Exists() ? body.SceneObject : SceneObject;
                _collisionTracker = host.AddComponent<CollisionTracker>();
                _collisionTracker.disableTriggersTracking = true;
                _collisionTracker.Enabled = heldBy.Count > 0;
            }

            return _collisionTracker;
        }
    }
}
