using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// Raises <see cref="OnBreak"/> when a grabbable that was let go at <see cref="breakVelocity"/> or faster hits
/// something on <see cref="collisionLayers"/> at that speed or faster within <see cref="throwTime"/> seconds; once
/// per qualifying contact, one physics step after it.
/// </summary>
public class GrabbableThrowEvent : Component
{
    /// <summary>Scene setting: the least release and impact speed, m/s.</summary>
    public float breakVelocity = 1f;

    /// <summary>Scene setting: the layers an impact counts on.</summary>
    public LayerMask collisionLayers = LayerMask.All;

    /// <summary>Raised one physics step after a qualifying impact.</summary>
    public SceneEvent OnBreak = new();

    /// <summary>Scene setting: how long after the release an impact counts, seconds of game time.</summary>
    public float throwTime = 3f;

    /// <summary>The object's own body (found at creation).</summary>
    public RigidBody? rb;

    /// <summary>The object's own grabbable (found at creation).</summary>
    public Grabbable? grab;

    /// <summary>Set by a fast release, cleared <see cref="throwTime"/> seconds later.</summary>
    public bool thrown;

    /// <summary>The running reset routine.</summary>
    public Routine resetThrowing;

    /// <summary>Creation: the own body and grabbable.</summary>
    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        grab = GetComponent<Grabbable>();
    }

    /// <summary>Enabled: listens to the grabbable's releases.</summary>
    protected override void OnEnable()
    {
        grab ??= GetComponent<Grabbable>();
        if (grab.Exists())
        {
            grab.OnReleaseEvent += OnRelease;
        }
    }

    /// <summary>Disabled: stops listening.</summary>
    protected override void OnDisable()
    {
        if (grab.Exists())
        {
            grab.OnReleaseEvent -= OnRelease;
        }
    }

    /// <summary>A contact began: while thrown, a hit on the layers at the break speed calls <see cref="Break"/> one step later.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        ArgumentNullException.ThrowIfNull(contact);
        if (!thrown || !grab.Exists() || !rb.Exists())
        {
            return;
        }

        // The contact's relative speed stands in when the step that reported the contact already slowed the body.
        var speed = MathF.Max(rb.Velocity.Length(), contact.RelativeVelocity.Length());
        if (collisionLayers.Contains(contact.OtherCollider.SceneObject.Layer) && speed >= breakVelocity)
        {
            Schedule(Break, Time.PhysicsStepLength);
        }
    }

    /// <summary>Raises <see cref="OnBreak"/>.</summary>
    public void Break() => OnBreak.Invoke();

    private void OnRelease(Hand hand, Grabbable? released)
    {
        if (rb.Exists() && rb.Velocity.Length() >= breakVelocity)
        {
            thrown = true;
        }

        StopRoutine(resetThrowing);
        resetThrowing = Schedule(() => thrown = false, throwTime);
    }
}
