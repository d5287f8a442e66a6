using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// An object a <see cref="Stabber"/> can stick into (a dummy, a melon, a plank). The stabber's joint connects to
/// <see cref="body"/>; only a stabber with the same <see cref="stabIndex"/> can stab it, and at most
/// <see cref="maxStabbers"/> at once. Start and end events: the code event first, then the scene list.
/// </summary>
public class Stabbable : Component
{
    /// <summary>Scene setting (required): the body the stabber's joint connects to.</summary>
    public RigidBody? body;

    /// <summary>Scene setting: when set, a release of this grabbable while stabbed keeps the body under <see cref="stabParent"/>.</summary>
    public Grabbable? grabbable;

    /// <summary>Scene setting: only a stabber with the same index can stab it.</summary>
    public int stabIndex;

    /// <summary>Scene setting: how many stabbers may be stuck in it at once.</summary>
    public int maxStabbers = 1;

    /// <summary>Scene setting: linear damping of the joint, before the stabber's multiplier.</summary>
    public float positionDamper = 1000f;

    /// <summary>Scene setting: angular damping of the joint, before the stabber's multiplier.</summary>
    public float rotationDamper = 1000f;

    /// <summary>Scene setting: the stabbed body is carried with the stabber's grabbable.</summary>
    public bool parentOnStab = true;

    /// <summary>Scene list raised on a stab start, after <see cref="StartStabEvent"/>'s earlier handlers.</summary>
    public SceneEvent StartStab = new();

    /// <summary>Scene list raised on a stab end, after <see cref="EndStabEvent"/>'s earlier handlers.</summary>
    public SceneEvent EndStab = new();

    /// <summary>Stabbers stuck in it now.</summary>
    public int currentStabs;

    /// <summary>Those stabbers, in stab order (made on the first frame).</summary>
    public List<Stabber>? stabbing;

    /// <summary>The parent of <see cref="body"/> when the latest stab began.</summary>
    public Transform? stabParent;

    private readonly EventList<StabEvent> _startStabEvent = new();
    private readonly EventList<StabEvent> _endStabEvent = new();

    /// <summary>A stabber stuck in it (<see cref="OnStab"/>).</summary>
    public event StabEvent? StartStabEvent
    {
        add => _startStabEvent.Add(value);
        remove => _startStabEvent.Remove(value);
    }

    /// <summary>A stabber came out (<see cref="OnEndStab"/>).</summary>
    public event StabEvent? EndStabEvent
    {
        add => _endStabEvent.Add(value);
        remove => _endStabEvent.Remove(value);
    }

    /// <summary>How many stabbers are stuck in it.</summary>
    public int StabbedCount() => stabbing?.Count ?? 0;

    /// <summary>First frame: the list, the scene-list forwarders and the release listener on <see cref="grabbable"/>.</summary>
    protected override void OnStart()
    {
        stabbing ??= [];
        StartStabEvent += RaiseStartStab;
        EndStabEvent += RaiseEndStab;
        if (grabbable.Exists())
        {
            grabbable.OnReleaseEvent += KeepStabParent;
        }
    }

    /// <summary>Called by the stabber when it sticks: counts it, lists it, fires <see cref="StartStabEvent"/>, records <see cref="stabParent"/>.</summary>
    public virtual void OnStab(Stabber stabber)
    {
        ArgumentNullException.ThrowIfNull(stabber);
        currentStabs++;
        (stabbing ??= []).Add(stabber);
        _startStabEvent.Raise(stabber, this);
        stabParent = body.Exists() ? body.Transform.Parent : null;
    }

    /// <summary>Called by the stabber when it comes out: uncounts it, unlists it, fires <see cref="EndStabEvent"/>.</summary>
    public virtual void OnEndStab(Stabber stabber)
    {
        ArgumentNullException.ThrowIfNull(stabber);
        currentStabs--;
        stabbing?.Remove(stabber);
        _endStabEvent.Raise(stabber, this);
    }

    /// <summary>True when fewer than <see cref="maxStabbers"/> are stuck and the indices match.</summary>
    public virtual bool CanStab(Stabber stabber)
    {
        ArgumentNullException.ThrowIfNull(stabber);
        return currentStabs < maxStabbers && stabIndex == stabber.stabIndex;
    }

    private void RaiseStartStab(Stabber stabber, Stabbable stab) => StartStab.Invoke();

    private void RaiseEndStab(Stabber stabber, Stabbable stab) => EndStab.Invoke();

    // Runs after the grabbable's own reset put the body under its creation parent: a stuck object stays where the stab put it.
    private void KeepStabParent(Hand hand, Grabbable? released)
    {
        if (stabbing is { Count: > 0 } && body.Exists())
        {
            body.Transform.SetParent(stabParent.Exists() ? stabParent : null);
        }
    }
}
