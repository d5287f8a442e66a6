using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A striking object (a bat, a glove): it measures how far it moved over its last three physics steps and, on a
/// contact that begins with a <see cref="Smash"/>, shatters it when that movement (<see cref="GetMagnitude"/>) reaches
/// the smash's <see cref="Smash.smashForce"/>.
/// </summary>
/// <remarks>
/// The magnitude is the mean movement per physics step over the last three steps × 10 × <see cref="forceMulti"/>:
/// 0.1 m per step reads 1. It is per step, so the same swing reads larger at a lower physics rate. The first step
/// takes <see cref="lastPos"/> from where the smasher stands, so a smasher never reads its distance from the world
/// origin as a swing when it appears.
/// </remarks>
public sealed class Smasher : Component
{
    /// <summary>Number of physics steps the magnitude averages over.</summary>
    public const int Samples = 3;

    /// <summary>The body whose position is measured; found on the first frame.</summary>
    public RigidBody? rb;

    /// <summary>Multiplier of the magnitude.</summary>
    public float forceMulti = 1f;

    /// <summary>The node whose position is measured instead of the body's (the head of a bat swings faster than its middle).</summary>
    public Transform? centerOfMassPoint;

    /// <summary>Scene list: this smasher shattered something, with (this, the smashable).</summary>
    public SceneSmashEvent OnSmash = new();

    /// <summary>Movement over each of the last three physics steps, newest first (world, metres): previous position − current.</summary>
    public Vector3[] velocityOverTime = new Vector3[Samples];

    /// <summary>The measured position at the last physics step (world).</summary>
    public Vector3 lastPos;

    private readonly EventList<SmashEvent> _onSmashEvent = new();
    private SmashEvent? _forward;
    private bool _measured;

    /// <summary>Code event: this smasher shattered something, with (this, the smashable); raised after the smash itself.</summary>
    public event SmashEvent? OnSmashEvent
    {
        add => _onSmashEvent.Add(value);
        remove => _onSmashEvent.Remove(value);
    }

    /// <summary>First frame: finds the body and forwards the code event to the scene list.</summary>
    protected override void OnStart()
    {
        if (!rb.Exists())
        {
            rb = GetComponent<RigidBody>();
        }

        OnSmashEvent += _forward ??= Forward;
    }

    /// <summary>Every physics step: shifts the movement history and records this step's movement.</summary>
    protected override void OnPhysicsStep()
    {
        if (!Measured(out var p))
        {
            return;
        }

        if (!_measured)
        {
            lastPos = p;
            _measured = true;
        }

        if (velocityOverTime is not { Length: > 0 } history)
        {
            return;
        }

        for (var i = history.Length - 1; i > 0; i--)
        {
            history[i] = history[i - 1];
        }

        history[0] = lastPos - p;
        lastPos = p;
    }

    /// <summary>
    /// The strength of the current swing: <see cref="forceMulti"/> × |sum of <see cref="velocityOverTime"/>| / its
    /// count × 10, so 0.1 m per physics step reads 1.
    /// </summary>
    public float GetMagnitude()
    {
        if (velocityOverTime is not { Length: > 0 } history)
        {
            return 0f;
        }

        var sum = Vector3.Zero;
        foreach (var entry in history)
        {
            sum += entry;
        }

        return forceMulti * sum.Length() / history.Length * 10f;
    }

    /// <summary>On a contact that begins with a <see cref="Smash"/>: shatters it when the swing is strong enough.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        var smash = contact.OtherObject.GetComponent<Smash>() ?? contact.OtherCollider.SceneObject.GetComponent<Smash>();
        if (!smash.Exists() || !smash.armed || GetMagnitude() < smash.smashForce)
        {
            return;
        }

        smash.DoSmash();
        _onSmashEvent.Raise(static (handler, s) => handler(s.self, s.smash), (self: this, smash));
    }

    private void Forward(Smasher? smasher, Smash smashable) => OnSmash.Invoke(smasher, smashable);

    private bool Measured(out Vector3 position)
    {
        if (centerOfMassPoint.Exists())
        {
            position = centerOfMassPoint.Position;
            return true;
        }

        if (rb.Exists())
        {
            position = rb.Position;
            return true;
        }

        position = default;
        return false;
    }
}
