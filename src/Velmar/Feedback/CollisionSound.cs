using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Feedback;

/// <summary>
/// Plays a sound when its physics object strikes something, as loud as the impact speed says: one one-shot of
/// <see cref="clip"/> (or the emitter's own clip) on <see cref="source"/> per contact that passes the filters, then a
/// cool-down of <see cref="soundRepeatDelay"/> seconds (and of one second after start) during which further contacts
/// are ignored.
/// </summary>
/// <remarks>
/// Volume = <see cref="velocityVolumeCurve"/>(s × <see cref="velocityAmp"/>) × <see cref="volumeAmp"/>, with s the
/// length of the contact's relative velocity (m/s); the one-shot overlaps earlier sounds. The scene's
/// <see cref="ImpactSoundMixer"/> plays it, turning it and the impacts still sounding down together as far as needed, so
/// a crash of many objects never clips (a voice it drops still starts the cool-down). Contacts with objects outside
/// <see cref="collisionTriggers"/>, with near-massless bodies, without a <see cref="body"/> or without a switched-on
/// <see cref="source"/> neither play nor restart the cool-down; a contact with no clip at all plays nothing yet starts
/// the cool-down. A missing emitter or clip is reported once ("VELMAR: ").
/// </remarks>
public class CollisionSound : Component
{
    /// <summary>Contacts with objects on other layers are ignored.</summary>
    public LayerMask collisionTriggers = LayerMask.All;

    /// <summary>The sound emitter that plays the impacts (scene setting).</summary>
    public AudioSource? source;

    /// <summary>The impact sound; when empty the emitter's own clip is used.</summary>
    public AudioClip? clip;

    /// <summary>Maps scaled speed (s × <see cref="velocityAmp"/>) to volume; linear (0, 0)–(1, 1), held outside.</summary>
    public Curve velocityVolumeCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Overall volume factor.</summary>
    public float volumeAmp = 0.8f;

    /// <summary>Speed factor applied before the volume curve.</summary>
    public float velocityAmp = 0.5f;

    /// <summary>Cool-down after each impact, seconds.</summary>
    public float soundRepeatDelay = 0.2f;

    /// <summary>The object's body, found on the same object on the first frame when not set; must exist for any sound.</summary>
    public RigidBody? body;

    /// <summary>False while a cool-down runs.</summary>
    public bool canPlaySound = true;

    /// <summary>The running cool-down after a contact (not the start-up one); a new contact restarts it.</summary>
    public Routine playSoundRoutine;

    private bool _started;

    /// <summary>At the first frame: finds the body, reports a missing emitter or clip, and blocks contacts for one second.</summary>
    protected override void OnStart()
    {
        _started = true;
        if (!body.Exists())
        {
            body = GetComponent<RigidBody>();
        }

        if (!source.Exists())
        {
            VelmarReport.Once(this, "no source", $"{nameof(CollisionSound)} on '{SceneObject.Name}' has no sound emitter; its impacts are silent");
        }
        else if (clip is null && source.Clip is null)
        {
            VelmarReport.Once(this, "no clip", $"{nameof(CollisionSound)} on '{SceneObject.Name}' has no clip and its emitter none either; its impacts are silent");
        }

        StartRoutine(SoundPlayBuffer(1f));
    }

    /// <summary>When switched on again: a cool-down cut short by switching off is started afresh.</summary>
    protected override void OnEnable()
    {
        if (_started && !canPlaySound && !playSoundRoutine.IsRunning && SceneObject.ActiveInHierarchy)
        {
            playSoundRoutine = StartRoutine(SoundPlayBuffer());
        }
    }

    /// <summary>When switched off: the running cool-down stops.</summary>
    protected override void OnDisable()
    {
        StopRoutine(playSoundRoutine);
        playSoundRoutine = default;
    }

    /// <summary>A contact began: one sound when ready and the contact passes the filters, then the cool-down.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (!canPlaySound || !IsActiveAndEnabled || !source.Exists() || !source.IsActiveAndEnabled
            || !ImpactFilter.Passes(contact, collisionTriggers, body, out var speed))
        {
            return;
        }

        if ((clip ?? source.Clip) is { } sound)
        {
            var volume = (velocityVolumeCurve?.Evaluate(speed * velocityAmp) ?? 0f) * volumeAmp;
            ImpactSoundMixer.Of(Scene).PlayOneShot(source, sound, volume);
        }
        else
        {
            VelmarReport.Once(this, "no clip", $"{nameof(CollisionSound)} on '{SceneObject.Name}' has no clip and its emitter none either; its impacts are silent");
        }

        StopRoutine(playSoundRoutine);
        playSoundRoutine = StartRoutine(SoundPlayBuffer());
    }

    // The cool-down after a contact.
    private IEnumerator<Wait> SoundPlayBuffer()
    {
        canPlaySound = false;
        yield return Wait.Seconds(soundRepeatDelay);
        canPlaySound = true;
        playSoundRoutine = default;
    }

    // The start-up cool-down (not kept in playSoundRoutine).
    private IEnumerator<Wait> SoundPlayBuffer(float time)
    {
        canPlaySound = false;
        yield return Wait.Seconds(time);
        canPlaySound = true;
        playSoundRoutine = default;
    }
}
