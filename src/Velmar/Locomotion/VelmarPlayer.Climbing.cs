using System.Numerics;
using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    /// <summary>Hands gripping a climbable, each with the climbable it grips.</summary>
    public readonly Dictionary<Hand, Climbable> climbing = [];

    /// <summary>True while any climbable a hand grips is enabled.</summary>
    public virtual bool IsClimbing()
    {
        foreach (var climbable in climbing.Values)
        {
            if (climbable.Exists() && climbable.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A hand grabbed <paramref name="grab"/>: when climbing is allowed, the hand is not climbing yet and the
    /// grabbable carries an enabled <see cref="Climbable"/>, the hand starts climbing on it. The first climbing hand
    /// clears every push entry (a climb and a push never mix).
    /// </summary>
    public virtual void StartClimb(Hand hand, Grabbable? grab)
    {
        if (!allowClimbing || climbing.ContainsKey(hand) || !grab.CanGetComponent<Climbable>(out var climbable) || !climbable.IsActiveAndEnabled)
        {
            return;
        }

        if (climbing.Count == 0)
        {
            pushRight.Clear();
            pushRightCount.Clear();
            pushLeft.Clear();
            pushLeftCount.Clear();
        }

        climbing[hand] = climbable;
    }

    /// <summary>A hand released what it held: it stops climbing.</summary>
    public virtual void EndClimb(Hand hand, Grabbable? grab)
    {
        if (allowClimbing)
        {
            climbing.Remove(hand);
        }
    }

    /// <summary>
    /// Every physics step with movement on: <see cref="climbAxis"/> becomes the climbing target velocity, the mean
    /// over the climbing hands (enabled holds or not) of each enabled hold's pull: the physics hand's offset from its
    /// tracked target × the hold's <see cref="Climbable.axis"/> × <see cref="climbingStrength"/>. Pulling a gripped
    /// hold down raises the body.
    /// </summary>
    public virtual void ApplyClimbingForce()
    {
        climbAxis = Vector3.Zero;
        if (!allowClimbing || climbing.Count == 0)
        {
            return;
        }

        var n = climbing.Count;
        foreach (var (hand, climbable) in climbing)
        {
            if (!climbable.Exists() || !climbable.IsActiveAndEnabled || !hand.Exists() || !hand.body.Exists() || hand.moveTo is not { } target)
            {
                continue;
            }

            climbAxis += (hand.body.Position - target.Position) * climbable.axis * climbingStrength / n;
        }
    }
}
