using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Feedback;

/// <summary>
/// The impact haptics both kinds share: a controller vibrates when what the component sits on strikes something, as
/// strongly and as long as the impact speed says. One pulse per contact that passes the filters, then a cool-down of
/// <see cref="repeatDelay"/> seconds (and of one second after start) during which further contacts are ignored. The
/// kinds say whose controllers vibrate: <see cref="HandCollisionHaptics"/> the hand's, <see cref="GrabbableCollisionHaptics"/>
/// those of every hand holding the grabbable.
/// </summary>
/// <remarks>
/// Per contact, with s the length of the contact's relative velocity (m/s): duration =
/// <see cref="velocityDurationCurve"/>(s) clamped to [0, <see cref="maxDuration"/>] seconds, amplitude =
/// <see cref="velocityAmpCurve"/>(s × <see cref="velocityAmp"/>) × <see cref="hapticAmp"/>, frequency 10, sent through
/// the haptic route of the kind (the controller link registered for a hand's side at that moment; none registered, no
/// pulse). Contacts with objects outside <see cref="collisionTriggers"/>,
/// with near-massless bodies, or while there is no <see cref="body"/>, neither vibrate nor restart the cool-down. A
/// switched-off component ignores contacts; switching it on again after a cool-down was cut short starts a fresh one,
/// so it never stays blocked. Cool-downs run in scaled game time.
/// </remarks>
public abstract class CollisionHapticsBase : Component
{
    /// <summary>Contacts with objects on other layers are ignored.</summary>
    public LayerMask collisionTriggers = LayerMask.All;

    /// <summary>Overall amplitude factor.</summary>
    public float hapticAmp = 0.8f;

    /// <summary>Speed factor applied before the amplitude curve.</summary>
    public float velocityAmp = 0.5f;

    /// <summary>Cool-down after each pulse, seconds.</summary>
    public float repeatDelay = 0.2f;

    /// <summary>Upper bound of a pulse's duration, seconds.</summary>
    public float maxDuration = 0.5f;

    /// <summary>Maps scaled speed (s × <see cref="velocityAmp"/>) to amplitude; linear (0, 0)–(1, 1), held outside.</summary>
    public Curve velocityAmpCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Maps speed (m/s) to duration (s); linear (0, 0)–(1, 1), held outside.</summary>
    public Curve velocityDurationCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The body that strikes, found on the same object on the first frame when not set; must exist for any pulse.</summary>
    public RigidBody? body;

    /// <summary>False while a cool-down runs.</summary>
    public bool canPlay = true;

    /// <summary>The running cool-down after a contact (not the start-up one); a new contact restarts it.</summary>
    public Routine playRoutine;

    private bool _started;

    /// <summary>At the first frame: finds the body and whose controllers vibrate, and blocks contacts for one second.</summary>
    protected override void OnStart()
    {
        _started = true;
        if (!body.Exists())
        {
            body = GetComponent<RigidBody>();
        }

        FindTarget();
        StartRoutine(HapticPlayBuffer(1f));
    }

    /// <summary>When switched on again: a cool-down cut short by switching off is started afresh.</summary>
    protected override void OnEnable()
    {
        if (_started && !canPlay && !playRoutine.IsRunning && SceneObject.ActiveInHierarchy)
        {
            playRoutine = StartRoutine(PlayBuffer());
        }
    }

    /// <summary>When switched off: the running cool-down stops.</summary>
    protected override void OnDisable()
    {
        StopRoutine(playRoutine);
        playRoutine = default;
    }

    /// <summary>A contact began: one pulse when ready and the contact passes the filters, then the cool-down.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (!canPlay || !IsActiveAndEnabled || !ImpactFilter.Passes(contact, collisionTriggers, body, out var speed))
        {
            return;
        }

        var duration = MathX.Clamp(velocityDurationCurve?.Evaluate(speed) ?? 0f, 0f, maxDuration);
        var amplitude = (velocityAmpCurve?.Evaluate(speed * velocityAmp) ?? 0f) * hapticAmp;
        Pulse(duration, amplitude);
        StopRoutine(playRoutine);
        playRoutine = StartRoutine(PlayBuffer());
    }

    /// <summary>At the first frame: finds whose controllers vibrate (on the same object when not set); reports once when none.</summary>
    protected abstract void FindTarget();

    /// <summary>One pulse of <paramref name="duration"/> seconds at <paramref name="amplitude"/> on the kind's controllers.</summary>
    protected abstract void Pulse(float duration, float amplitude);

    // The cool-down after a contact.
    private IEnumerator<Wait> PlayBuffer()
    {
        canPlay = false;
        yield return Wait.Seconds(repeatDelay);
        canPlay = true;
        playRoutine = default;
    }

    // The start-up cool-down (not kept in playRoutine).
    private IEnumerator<Wait> HapticPlayBuffer(float time)
    {
        canPlay = false;
        yield return Wait.Seconds(time);
        canPlay = true;
        playRoutine = default;
    }
}
