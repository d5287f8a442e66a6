using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Smashing;

/// <summary>
/// An object that shatters: <see cref="DoSmash()"/> plays its effect and sound, raises its smash events and, as set,
/// lets go of the hands holding it and destroys the object. A <see cref="Smasher"/> calls it on a hard enough hit;
/// scenes bind it to anything else (a shot, a button, a delay).
/// </summary>
public sealed class Smash : Component
{
    /// <summary>The smasher magnitude (<see cref="Smasher.GetMagnitude"/>) a hit needs to shatter this object.</summary>
    public float smashForce = 1f;

    /// <summary>Destroy this object when it shatters (hands holding it let go first).</summary>
    public bool destroyOnSmash;

    /// <summary>Make the hands holding it let go when it shatters.</summary>
    public bool releaseOnSmash;

    /// <summary>Particle effect played on a smash: copied at the grabbable's pose when <see cref="createNewEffect"/>, else played itself.</summary>
    public ParticleSystem? effect;

    /// <summary>Play a new copy of <see cref="effect"/> for every smash instead of the effect itself.</summary>
    public bool createNewEffect = true;

    /// <summary>Give the effect's particles the body's velocity at the smash (constant velocity over their lifetime, world frame).</summary>
    public bool applyVelocityOnSmash = true;

    /// <summary>Clip played once at this object's position on a smash.</summary>
    public AudioClip? smashSound;

    /// <summary>Volume of <see cref="smashSound"/>, 0 to 1.</summary>
    public float smashVolume = 1f;

    /// <summary>Scene list: shattered, with (smasher or none, this); invoked by the handler this object adds to <see cref="OnSmashEvent"/> on its first frame.</summary>
    public SceneSmashEvent OnSmash = new();

    /// <summary>The grabbable this object is (or is a child collider of); found on the first frame.</summary>
    public Grabbable? grabbable;

    /// <summary>
    /// Seconds of game time after the object appears, and after each smash, in which <see cref="DoSmash(Smasher?)"/>
    /// does nothing; 0 (the default) never waits. Pieces born inside a swinging bat use it to survive their first steps.
    /// </summary>
    public float rearmTime;

    private float _armedAt;

    private readonly EventList<SmashEvent> _onSmashEvent = new();
    private SmashEvent? _forward;
    private Routine _delayed;

    /// <summary>Code event: shattered, with (smasher or none, this). Raised before the hands let go and before the object goes.</summary>
    public event SmashEvent? OnSmashEvent
    {
        add => _onSmashEvent.Add(value);
        remove => _onSmashEvent.Remove(value);
    }

    /// <summary>At creation: the object is armed <see cref="rearmTime"/> seconds from now.</summary>
    protected override void OnCreate() => _armedAt = Time.GameTime + rearmTime;

    /// <summary>True when a smash would shatter the object now (it exists and is past its <see cref="rearmTime"/>).</summary>
    public bool armed => this.Exists() && (rearmTime <= 0f || Time.GameTime >= _armedAt);

    /// <summary>First frame: finds the grabbable and forwards the code event to the scene list.</summary>
    protected override void OnStart()
    {
        if (!this.CanGetComponent(out grabbable) && this.CanGetComponent<GrabbableChild>(out var child) && child.grabParent.Exists())
        {
            grabbable = child.grabParent;
        }

        OnSmashEvent += _forward ??= Forward;
    }

    /// <summary>Shatters the object with no smasher.</summary>
    public void DoSmash() => DoSmash(null);

    /// <summary>
    /// Shatters the object: the effect, the sound, <see cref="OnSmashEvent"/> (and through it <see cref="OnSmash"/>),
    /// the hands' release, the destruction, in that order. Nothing on an object already destroyed or not yet re-armed
    /// (<see cref="rearmTime"/>).
    /// </summary>
    public void DoSmash(Smasher? smasher)
    {
        if (!armed)
        {
            return;
        }

        _armedAt = Time.GameTime + rearmTime;
        PlayEffect();
        if (smashSound is not null)
        {
            AudioSource.PlayClipAtPoint(Scene, smashSound, Transform.Position, smashVolume);
        }

        _onSmashEvent.Raise(static (handler, s) => handler(s.smasher, s.self), (smasher, self: this));
        if ((destroyOnSmash || releaseOnSmash) && grabbable.Exists())
        {
            grabbable.ForceHandsRelease();
        }

        if (destroyOnSmash && this.Exists())
        {
            Scene.Destroy(SceneObject);
        }
    }

    /// <summary>Calls <see cref="DoSmash()"/> once, <paramref name="delay"/> seconds of game time from now (a newer call replaces a pending one).</summary>
    public void DelayedSmash(float delay)
    {
        StopRoutine(_delayed);
        _delayed = StartRoutine(SmashAfter(delay));
    }

    private IEnumerator<Wait> SmashAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        DoSmash();
    }

    private void Forward(Smasher? smasher, Smash smashable) => OnSmash.Invoke(smasher, smashable);

    private void PlayEffect()
    {
        if (!effect.Exists())
        {
            return;
        }

        var e = effect;
        if (createNewEffect)
        {
            // The grabbable gives the pose; without one (a plain smashable) this object's own pose stands in.
            var pose = grabbable.Exists() ? grabbable.Transform : Transform;
            e = Scene.Instantiate(effect, pose.Position, pose.Rotation);
        }

        e.Transform.SetParent(null);
        if (!e.SceneObject.ActiveSelf)
        {
            e.SceneObject.SetActive(true);
        }

        e.Play();
        if (applyVelocityOnSmash && SmashBody() is { } body)
        {
            e.VelocityOverLifetime = body.Velocity;
            e.VelocityOverLifetimeSpace = ParticleSpace.World;
        }
    }

    private RigidBody? SmashBody()
    {
        if (grabbable.Exists() && grabbable.body.Exists())
        {
            return grabbable.body;
        }

        return this.CanGetComponent<RigidBody>(out var own) ? own : null;
    }
}
