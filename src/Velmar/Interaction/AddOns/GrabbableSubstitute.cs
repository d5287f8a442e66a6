using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// Hands the grabbing hand another object in place of this one (a prop swapped for its usable version): the hand
/// lets go of this grabbable at once and holds <see cref="grabbableSubstitute"/> where this one was, with the full
/// grab events. With <see cref="returnOnRelease"/> the substitute goes back into this one's place when released.
/// </summary>
public class GrabbableSubstitute : Component
{
    /// <summary>Scene setting: this object is deactivated while the substitute is in use.</summary>
    public bool disableOnGrab = true;

    /// <summary>Scene setting: a released substitute takes this object's pose and is deactivated again.</summary>
    public bool returnOnRelease;

    /// <summary>Scene setting (required): the object handed over instead.</summary>
    public Grabbable? grabbableSubstitute;

    /// <summary>This object's grabbable (found on the first frame when unset).</summary>
    public Grabbable? localGrabbable;

    /// <summary>First frame: listens to this grabbable's grab and the substitute's release.</summary>
    protected override void OnStart()
    {
        localGrabbable ??= GetComponent<Grabbable>();
        if (!localGrabbable.Exists() || !grabbableSubstitute.Exists())
        {
            VelmarReport.Once(this, "no substitute", $"the substitute on '{SceneObject.Name}' needs its own Grabbable and a grabbableSubstitute; it does nothing.");
            return;
        }

        localGrabbable.OnGrabEvent += OnGrabOriginal;
        grabbableSubstitute.OnReleaseEvent += OnReleaseSub;
    }

    /// <summary>The original was grabbed: released at once, the substitute activated and held where the original was.</summary>
    public void OnGrabOriginal(Hand hand, Grabbable? grab)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (grab is null || !grabbableSubstitute.Exists())
        {
            return;
        }

        hand.Release();
        grabbableSubstitute.SceneObject.SetActive(true);
        hand.CreateGrabConnection(grabbableSubstitute, hand.Transform.Position, hand.Transform.Rotation, grab.Transform.Position, grab.Transform.Rotation, true);
        if (disableOnGrab)
        {
            grab.SceneObject.SetActive(false);
        }
    }

    /// <summary>The substitute was let go: with <see cref="returnOnRelease"/>, it takes the original's place and the original comes back.</summary>
    public void OnReleaseSub(Hand hand, Grabbable? grab)
    {
        if (!returnOnRelease || grab is null || !grabbableSubstitute.Exists() || !localGrabbable.Exists())
        {
            return;
        }

        Place(grabbableSubstitute, localGrabbable);
        grabbableSubstitute.SceneObject.SetActive(false);
        if (disableOnGrab)
        {
            localGrabbable.SceneObject.SetActive(true);
        }
    }

    /// <summary>While the original is active: the substitute is activated in its pose, and the original deactivated when <see cref="disableOnGrab"/>.</summary>
    public void LocalSubstitute(Hand hand, Grabbable? grab)
    {
        if (!localGrabbable.Exists() || !grabbableSubstitute.Exists() || !localGrabbable.SceneObject.ActiveSelf)
        {
            return;
        }

        grabbableSubstitute.SceneObject.SetActive(true);
        Place(grabbableSubstitute, localGrabbable);
        if (disableOnGrab)
        {
            localGrabbable.SceneObject.SetActive(false);
        }
    }

    private static void Place(Grabbable moved, Grabbable at)
    {
        var position = at.Transform.Position;
        var rotation = at.Transform.Rotation;
        moved.Transform.SetPositionAndRotation(position, rotation);
        if (moved.body is { } body && body.Exists())
        {
            body.Position = position;
            body.Rotation = rotation;
        }
    }
}
