using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Locomotion;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A grenade with a pull pin. The pin (its own grabbable, held to the body by <see cref="pinJoint"/>) can be grabbed
/// only while the grenade is held; while the pin is held its joint breaks at <see cref="pinJointStrength"/>, otherwise
/// at 100 000. Two physics steps after a joint on this object breaks, a pin whose joint is gone is unlinked from the
/// body and, <see cref="explosionDelay"/> seconds later, the grenade explodes (<see cref="Explode"/>): it pushes every
/// body within <see cref="explosionRadius"/>, invokes <see cref="explosionEvent"/>, leaves a copy of
/// <see cref="explosionEffect"/> and is destroyed.
/// </summary>
/// <remarks>
/// Put the pin joint on this component's own object, so its break reaches <see cref="OnJointBreak"/>. Every body is
/// pushed once, however many colliders it has within the radius. With <see cref="startDelayOnRelease"/> a release
/// schedules the pin check <see cref="explosionDelay"/> seconds and three physics steps later, and the check only
/// unlinks a pulled pin; that grenade explodes when a scene calls <see cref="Explode"/>.
/// </remarks>
public sealed class Grenade : Component
{
    /// <summary>Break force of the pin joint while the pin is not held.</summary>
    public const float FreePinJointStrength = 100000f;

    /// <summary>The grenade's body, a grabbable.</summary>
    public Grabbable? grenade;

    /// <summary>The pull pin, a grabbable of its own.</summary>
    public Grabbable? pin;

    /// <summary>The joint that holds the pin to the body (on this object).</summary>
    public ConfigurableJoint? pinJoint;

    /// <summary>Seconds from the pin coming off to the explosion (game time).</summary>
    public float explosionDelay = 2f;

    /// <summary>The release, not the pin, starts the delay (see the remarks).</summary>
    public bool startDelayOnRelease;

    /// <summary>Peak force of the explosion (the engine's explosion force at the centre).</summary>
    public float explosionForce = 100f;

    /// <summary>Radius of the explosion, metres.</summary>
    public float explosionRadius = 10f;

    /// <summary>Break force of the pin joint while a hand holds the pin.</summary>
    public float pinJointStrength = 750f;

    /// <summary>Template copied at the grenade's pose when it explodes (flash, sound, smoke).</summary>
    public SceneObject? explosionEffect;

    /// <summary>Scene list: the grenade exploded (invoked after the push, before the effect and the destruction).</summary>
    public SceneEvent explosionEvent = new();

    private HandGrabEvent? _onGrenadeGrab, _onGrenadeRelease, _onPinGrab, _onPinRelease;
    private Grabbable? _subscribedGrenade, _subscribedPin;
    private Routine _checkRoutine;
    private Routine _explodeRoutine;
    private ShapeCollider?[] _overlaps = [];
    private readonly List<RigidBody> _pushed = [];

    /// <summary>When enabled: the pin cannot be grabbed, the grab and release handlers listen, the two bodies carry each other.</summary>
    protected override void OnEnable()
    {
        if (pin.Exists())
        {
            pin.isGrabbable = false;
            _subscribedPin = pin;
            pin.OnGrabEvent += _onPinGrab ??= OnPinGrabbed;
            pin.OnReleaseEvent += _onPinRelease ??= OnPinReleased;
        }

        if (grenade.Exists())
        {
            _subscribedGrenade = grenade;
            grenade.OnGrabEvent += _onGrenadeGrab ??= OnGrenadeGrabbed;
            grenade.OnReleaseEvent += _onGrenadeRelease ??= OnGrenadeReleased;
        }

        if (grenade.Exists() && pin.Exists())
        {
            if (BodyOf(pin) is { } pinBody && !grenade.jointedBodies.Contains(pinBody))
            {
                grenade.AddJointedBody(pinBody);
            }

            if (BodyOf(grenade) is { } grenadeBody && !pin.jointedBodies.Contains(grenadeBody))
            {
                pin.AddJointedBody(grenadeBody);
            }
        }
    }

    /// <summary>When disabled: the four handlers stop listening.</summary>
    protected override void OnDisable()
    {
        if (_subscribedGrenade is { } g)
        {
            g.OnGrabEvent -= _onGrenadeGrab;
            g.OnReleaseEvent -= _onGrenadeRelease;
            _subscribedGrenade = null;
        }

        if (_subscribedPin is { } p)
        {
            p.OnGrabEvent -= _onPinGrab;
            p.OnReleaseEvent -= _onPinRelease;
            _subscribedPin = null;
        }
    }

    /// <summary>A joint on this object broke: the pin check runs two physics steps later.</summary>
    protected override void OnJointBreak(float breakForce) => ScheduleCheck(0f, 2);

    /// <summary>
    /// When the pin joint is gone: the pin stops keeping its grab offset, the pin and body stop carrying each other,
    /// and (unless <see cref="startDelayOnRelease"/>) the explosion is scheduled <see cref="explosionDelay"/> seconds
    /// later. Nothing while the pin joint stands.
    /// </summary>
    public void CheckJointBreak()
    {
        if (pinJoint.Exists())
        {
            return;
        }

        if (pin.Exists())
        {
            pin.maintainGrabOffset = false;
            if (BodyOf(grenade) is { } grenadeBody)
            {
                pin.RemoveJointedBody(grenadeBody);
            }

            if (grenade.Exists() && BodyOf(pin) is { } pinBody)
            {
                grenade.RemoveJointedBody(pinBody);
            }
        }

        if (!startDelayOnRelease)
        {
            StopRoutine(_explodeRoutine);
            _explodeRoutine = StartRoutine(ExplodeAfter(explosionDelay));
        }
    }

    /// <summary>
    /// Explodes at the grenade's position: every body with a collider within <see cref="explosionRadius"/> (all
    /// layers) gets the engine's explosion force F·(1 − d/R) (the player's body first gets twice that, with its
    /// grounding paused for 0.05 s); then <see cref="explosionEvent"/>, a copy of <see cref="explosionEffect"/> at the
    /// grenade's pose, and the grenade's object is destroyed. Nothing when the grenade is already gone.
    /// </summary>
    public void Explode()
    {
        if (!grenade.Exists())
        {
            return;
        }

        var center = grenade.Transform.Position;
        var rotation = grenade.Transform.Rotation;
        var player = VelmarPlayer.Instance;
        var playerBody = player.Exists() ? player.body : null;
        var count = Overlap(center);
        _pushed.Clear();
        for (var i = 0; i < count; i++)
        {
            var r = _overlaps[i]?.AttachedRigidBody;
            _overlaps[i] = null;
            if (!r.Exists() || _pushed.Contains(r))
            {
                continue;
            }

            _pushed.Add(r);
            var d = Vector3.Distance(r.Position, center);
            if (playerBody is not null && r == playerBody)
            {
                player!.DisableGrounding(0.05f);
                r.AddExplosionForce(2f * explosionForce - 2f * explosionForce * d / explosionRadius, center, explosionRadius);
            }

            r.AddExplosionForce(explosionForce - explosionForce * d / explosionRadius, center, explosionRadius);
        }

        _pushed.Clear();
        explosionEvent.Invoke();
        if (explosionEffect.Exists())
        {
            Scene.Instantiate(explosionEffect, center, rotation);
        }

        Scene.Destroy(grenade.SceneObject);
    }

    // A grabbable finds its body when it is created, which may come after this component's enable (a later object of
    // the same copy): until then the body is the one on its object.
    private static RigidBody? BodyOf(Grabbable? grabbable)
    {
        if (!grabbable.Exists())
        {
            return null;
        }

        return grabbable.body.Exists() ? grabbable.body : grabbable.GetComponent<RigidBody>();
    }

    private int Overlap(Vector3 center)
    {
        var physics = Scene.Physics();
        if (_overlaps.Length == 0)
        {
            _overlaps = new ShapeCollider?[64];
        }

        var count = physics.OverlapSphereNonAlloc(center, explosionRadius, _overlaps, LayerMask.All);
        while (count == _overlaps.Length)
        {
            // A full buffer may have left shapes out: grow and ask again (only in a crowded radius, once per size).
            _overlaps = new ShapeCollider?[_overlaps.Length * 2];
            count = physics.OverlapSphereNonAlloc(center, explosionRadius, _overlaps, LayerMask.All);
        }

        return count;
    }

    private void OnGrenadeGrabbed(Hand hand, Grabbable? grabbable)
    {
        if (pin.Exists())
        {
            pin.isGrabbable = true;
        }
    }

    private void OnGrenadeReleased(Hand hand, Grabbable? grabbable)
    {
        if (pin.Exists())
        {
            pin.isGrabbable = false;
        }

        if (startDelayOnRelease)
        {
            ScheduleCheck(explosionDelay, 3);
        }
    }

    private void OnPinGrabbed(Hand hand, Grabbable? grabbable)
    {
        if (pinJoint.Exists())
        {
            pinJoint.BreakForce = pinJointStrength;
        }
    }

    private void OnPinReleased(Hand hand, Grabbable? grabbable)
    {
        if (pinJoint.Exists())
        {
            pinJoint.BreakForce = FreePinJointStrength;
        }
    }

    private void ScheduleCheck(float seconds, int steps)
    {
        StopRoutine(_checkRoutine);
        _checkRoutine = StartRoutine(CheckAfter(seconds, steps));
    }

    private IEnumerator<Wait> CheckAfter(float seconds, int steps)
    {
        if (seconds > 0f)
        {
            yield return Wait.Seconds(seconds);
        }

        for (var i = 0; i < steps; i++)
        {
            yield return Wait.PhysicsStep;
        }

        CheckJointBreak();
    }

    private IEnumerator<Wait> ExplodeAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Explode();
    }
}
