using System.Numerics;
using Velmar.Engine;
using Velmar.Interaction.AddOns;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

/// <summary>
/// Marks a grabbable as a hold the player body climbs on: while a hand of the body grips it, the body moves so that
/// the grip stays where it is (pulling the hold down raises the body). Only enabled climbables carry the body; a
/// hold is usually a kinematic (fixed) grabbable, so the hand that grips it is held back while the tracked hand moves.
/// </summary>
/// <remarks>
/// A climbable needs a <see cref="Grabbable"/> with a rigid body on its own object, or no hand can grip it; without
/// one it says so once ("VELMAR: ...") on its first frame and stays inert. With a <see cref="stabber"/> (a climbing
/// axe, a piton) it works only while that stabber is stuck in something: it switches itself on when the stabber
/// stabs and off when it comes out, so a hold can stop carrying the body while it is still held.
/// </remarks>
public class Climbable : Component
{
    /// <summary>Per-axis scale of the climbing pull (world axes; 0 locks an axis).</summary>
    public Vector3 axis = Vector3.One;

    /// <summary>When set, the climbable works only while this stabber is stuck in something.</summary>
    public Stabber? stabber;

    private Stabber? _listening;

    /// <summary>
    /// Checks that a hand can grip this hold (reports once when it cannot) and, with a <see cref="stabber"/>, follows
    /// its stabs: on while it is stuck, off otherwise.
    /// </summary>
    protected override void OnStart()
    {
        if (stabber.Exists())
        {
            _listening = stabber;
            stabber.StartStabEvent += OnStabStarted;
            stabber.EndStabEvent += OnStabEnded;
            Enabled = stabber.GetStabbedCount() > 0;
        }

        if (!SceneObject.CanGetComponent<Grabbable>(out var grabbable))
        {
            VelmarReport.Once(this, "no grabbable", $"Climbable '{SceneObject.Name}' has no Grabbable on its object; no hand can grip it, so it never carries the player.");
        }
        else if (!grabbable.body.Exists())
        {
            VelmarReport.Once(this, "no body", $"Climbable '{SceneObject.Name}' has no rigid body; no hand can grip it, so it never carries the player.");
        }
    }

    /// <summary>When destroyed: stops following the stabber's stabs.</summary>
    protected override void OnDestroy()
    {
        if (_listening.Exists())
        {
            _listening.StartStabEvent -= OnStabStarted;
            _listening.EndStabEvent -= OnStabEnded;
        }

        _listening = null;
    }

    private void OnStabStarted(Stabber by, Stabbable into) => Enabled = true;

    private void OnStabEnded(Stabber by, Stabbable into) => Enabled = by.GetStabbedCount() > 0;
}
