using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// First-grab, last-release and two-handed events of a grabbable, from its grab and release events (the grab event
/// fires after the hand joined the holders, the release event after it left).
/// </summary>
public class GrabbableExtraEvents : Component
{
    /// <summary>Raised when the first hand grabs it (held count now 1).</summary>
    public SceneHandGrabEvent OnFirstGrab = new();

    /// <summary>Raised when the last hand lets go (held count now 0).</summary>
    public SceneHandGrabEvent OnLastRelease = new();

    /// <summary>Raised when a second hand grabs it (held count now 2).</summary>
    public SceneHandGrabEvent OnTwoHandedGrab = new();

    /// <summary>Raised when one of two hands lets go (held count now 1).</summary>
    public SceneHandGrabEvent OnTwoHandedRelease = new();

    /// <summary>The grabbable listened to (the one on this object when unset).</summary>
    public Grabbable? grab;

    /// <summary>Enabled: listens to the grabbable's grab and release events.</summary>
    protected override void OnEnable()
    {
        grab ??= GetComponent<Grabbable>();
        if (grab.Exists())
        {
            grab.OnGrabEvent += Grab;
            grab.OnReleaseEvent += Release;
        }
    }

    /// <summary>Disabled: stops listening.</summary>
    protected override void OnDisable()
    {
        if (grab.Exists())
        {
            grab.OnGrabEvent -= Grab;
            grab.OnReleaseEvent -= Release;
        }
    }

    /// <summary>A hand grabbed it: first grab at one holder, two-handed grab at two.</summary>
    public void Grab(Hand hand, Grabbable? grabbable)
    {
        var count = grab.Exists() ? grab.HeldCount() : 0;
        if (count == 1)
        {
            OnFirstGrab.Invoke(hand, grabbable);
        }
        else if (count == 2)
        {
            OnTwoHandedGrab.Invoke(hand, grabbable);
        }
    }

    /// <summary>A hand let go: last release at no holder, two-handed release at one.</summary>
    public void Release(Hand hand, Grabbable? grabbable)
    {
        var count = grab.Exists() ? grab.HeldCount() : 0;
        if (count == 0)
        {
            OnLastRelease.Invoke(hand, grabbable);
        }
        else if (count == 1)
        {
            OnTwoHandedRelease.Invoke(hand, grabbable);
        }
    }
}
