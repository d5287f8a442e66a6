using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.Distance;

public partial class HandDistanceGrabber
{
    /// <summary>The objects that may be caught on a grab trigger now; made empty at the first frame.</summary>
    public List<CatchAssistData> catchAssisted = [];

    /// <summary>The record most recently added by a catch-assist routine.</summary>
    public CatchAssistData catchAssistData;

    /// <summary>The latest catch-assist routine, or none.</summary>
    public Routine catchAssistRoutine;

    /// <summary>The distance grabbable the latest catch-assist routine serves.</summary>
    public DistanceGrabbable? catchAsistGrabbable;

    private static readonly string[] CatchLayerNames = ["Grabbable", "Grabbing"];
    private readonly List<RaycastHit> _catchHits = [];
    private Grabbable? _routineGrab;
    private DistanceGrabbable? _routineDistance;
    private HandGrabEvent? _routineOnGrab;
    private HandGrabEvent? _routineOnCancel;

    /// <summary>
    /// The catch-assist routine for a thrown <paramref name="grab"/> of estimated radius
    /// <paramref name="estimatedRadius"/> (m): adds a catch record (with the catch radius) and listens for the object
    /// being grabbed or its pull cancelled; then either waits <see cref="catchAssistSeconds"/>, or (with
    /// <see cref="instantGrabAssist"/>) tests every frame until the object is caught, the time (counted in physics-step
    /// lengths) runs out or the primary hand's grab input is released. Start it with <c>StartRoutine</c>.
    /// </summary>
    public IEnumerator<Wait> StartCatchAssist(DistanceGrabbable grab, float estimatedRadius)
    {
        ArgumentNullException.ThrowIfNull(grab);
        if (grab.grabbable is not { } grabbable)
        {
            yield break;
        }

        catchAssisted ??= [];
        var record = new CatchAssistData(grabbable, catchAssistRadius);
        catchAssisted.Add(record);
        catchAssistData = record;
        HandGrabEvent onGrab = (_, _) => RemoveCurrentRecord();
        HandGrabEvent onCancel = (_, _) => RemoveCurrentRecord();
        grabbable.OnGrabEvent += onGrab;
        grab.OnPullCanceled += onCancel;
        (_routineGrab, _routineDistance, _routineOnGrab, _routineOnCancel) = (grabbable, grab, onGrab, onCancel);
        try
        {
            if (!instantGrabAssist)
            {
                yield return Wait.Seconds(catchAssistSeconds);
            }
            else if (primaryHand is { } hand && hand.Exists())
            {
                var elapsed = 0f;
                var cancelled = false;
                HandGrabEvent onRelease = (_, _) => cancelled = true;
                hand.OnTriggerRelease += onRelease;
                try
                {
                    while (elapsed < catchAssistSeconds && !cancelled && grab.Exists() && grabbable.Exists())
                    {
                        elapsed += Time.PhysicsStepLength;
                        if (TryCatch(hand, grab, estimatedRadius))
                        {
                            break;
                        }

                        yield return Wait.EndOfFrame;
                    }
                }
                finally
                {
                    if (hand.Exists())
                    {
                        hand.OnTriggerRelease -= onRelease;
                    }
                }
            }
        }
        finally
        {
            Detach(grabbable, grab, onGrab, onCancel);
            RemoveCurrentRecord();
            catchAssistRoutine = default;
        }
    }

    /// <summary>
    /// Grab-trigger handler of both hands: every catch record whose object is in <paramref name="hand"/>'s catch zone
    /// (with the record's radius) and first met by a cast from the palm toward the hit point object is grabbed at once
    /// by that hand, and the selection is cancelled. The grabbable argument is not used.
    /// </summary>
    public void TryCatchAssist(Hand hand, Grabbable? grab)
    {
        if (!hand.Exists() || catchAssisted is null || hand.palmTransform is not { } palm || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        for (var i = 0; i < catchAssisted.Count; i++)
        {
            var record = catchAssisted[i];
            if (!record.grab.Exists() || !InZone(palm, record.grab.Transform.Position, record.estimatedRadius) || hitPoint is not { } point)
            {
                continue;
            }

            var direction = (point.Position - palm.Position).NormalizedOrZero();
            if (direction == Vector3.Zero)
            {
                direction = palm.Forward;
            }

            if (world.SphereCast(palm.Position, CastRadius, direction, out var first, 2f * catchAssistRadius, CatchLayers(), QueryTriggerInteraction.Ignore)
                && BelongsTo(first, record.grab))
            {
                ZeroVelocities(record.grab);
                hand.Grab(first, record.grab, GrabType.InstantGrab);
                CancelSelect();
            }
        }
    }

    /// <summary>
    /// The routine's catch test: the object is in the zone (radius <paramref name="radius"/>), a cast from the palm
    /// toward the hit point object meets it, and then the hand grabs it at once, its flight ends and the selection is
    /// cancelled. True when caught.
    /// </summary>
    private bool TryCatch(Hand hand, DistanceGrabbable grab, float radius)
    {
        if (grab.grabbable is not { } grabbable || hand.palmTransform is not { } palm || !InZone(palm, grab.Transform.Position, radius)
            || hitPoint is not { } point || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return false;
        }

        var direction = (point.Position - palm.Position).NormalizedOrZero();
        if (direction == Vector3.Zero)
        {
            direction = palm.Forward;
        }

        world.SphereCastAll(palm.Position, CastRadius, direction, 2f * catchAssistRadius, CatchLayers(), _catchHits, QueryTriggerInteraction.Ignore);
        foreach (var candidate in _catchHits)
        {
            if (BelongsTo(candidate, grabbable))
            {
                ZeroVelocities(grabbable);
                hand.Grab(candidate, grabbable, GrabType.InstantGrab);
                grab.CancelTarget();
                CancelSelect();
                return true;
            }
        }

        return false;
    }

    /// <summary>In the catch zone: the zone's centre lies R ahead of the palm; the object is in when its distance to it, less <paramref name="radius"/>, is below R.</summary>
    private bool InZone(Transform palm, Vector3 origin, float radius)
    {
        var centre = palm.Position + palm.Forward * catchAssistRadius;
        return Vector3.Distance(centre, origin) - radius < catchAssistRadius;
    }

    private LayerMask CatchLayers() => Scene.Layers.GetMask(CatchLayerNames);

    private static bool BelongsTo(RaycastHit hit, Grabbable grab) =>
        hit.Transform is { } on && on.Exists() && grab.Exists() && (on == grab.Transform || on.IsChildOf(grab.Transform));

    private static void ZeroVelocities(Grabbable grab)
    {
        if (grab.body is { } body && body.Exists() && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void RemoveCurrentRecord() => catchAssisted?.Remove(catchAssistData);

    private void Detach(Grabbable grabbable, DistanceGrabbable grab, HandGrabEvent onGrab, HandGrabEvent onCancel)
    {
        if (grabbable.Exists())
        {
            grabbable.OnGrabEvent -= onGrab;
        }

        if (grab.Exists())
        {
            grab.OnPullCanceled -= onCancel;
        }

        if (_routineOnGrab == onGrab)
        {
            (_routineGrab, _routineDistance, _routineOnGrab, _routineOnCancel) = (null, null, null, null);
        }
    }

    /// <summary>Disabled: the latest routine is stopped and forgotten and its two listeners detached; its record stays.</summary>
    private void StopCatchAssistRoutine()
    {
        if (!catchAssistRoutine.IsRunning)
        {
            return;
        }

        StopRoutine(catchAssistRoutine);
        catchAssistRoutine = default;
        if (_routineGrab is { } grabbable && _routineDistance is { } grab && _routineOnGrab is { } onGrab && _routineOnCancel is { } onCancel)
        {
            Detach(grabbable, grab, onGrab, onCancel);
        }
    }
}
