using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Raises <see cref="OnShow"/> when the player holds a free hand close to the face with the back of the hand toward
/// the eyes, as when reading a wristwatch, and <see cref="OnHide"/> when that stops. Polled every frame while both
/// <see cref="hand"/> and <see cref="head"/> are set.
/// </summary>
/// <remarks>
/// The gesture holds when the palm's forward axis (out of the palm) points away from the head along the line from the
/// head through the hand: −(d · f) ≥ <see cref="anglePreciseness"/>, with d the unit vector from the hand to the head
/// and f the palm's forward axis (0.75 allows about 41.4°); and the palm is nearer the head than
/// <see cref="maxDistance"/>; and the hand holds nothing. Each event fires once per change: <see cref="showing"/> is
/// the state last raised. Read in the update pass, so the hand is where this frame's physics steps left it.
/// </remarks>
public class WristLookEvent : Component
{
    /// <summary>The hand watched (scene setting).</summary>
    public Hand? hand;

    /// <summary>The player's eyes (scene setting).</summary>
    public Camera? head;

    /// <summary>Largest distance from the head to the palm for the gesture, metres.</summary>
    public float maxDistance = 0.75f;

    /// <summary>Smallest cosine between the palm's forward axis and the direction from the head to the hand.</summary>
    public float anglePreciseness = 0.75f;

    /// <summary>Raised with the hand when the gesture starts.</summary>
    public SceneHandEvent OnShow = new();

    /// <summary>Raised with the hand when the gesture ends.</summary>
    public SceneHandEvent OnHide = new();

    /// <summary>True between a raised <see cref="OnShow"/> and the next <see cref="OnHide"/>.</summary>
    public bool showing;

    /// <summary>At the first frame: a missing hand or head is reported once (the component waits until both are set).</summary>
    protected override void OnStart()
    {
        if (!hand.Exists() || !head.Exists())
        {
            VelmarReport.Once(this, "no hand or head", $"{nameof(WristLookEvent)} on '{SceneObject.Name}' has no {(hand.Exists() ? "head" : "hand")}; it raises nothing until both are set");
        }
    }

    /// <summary>Every frame: tests the gesture and raises the event of a change.</summary>
    protected override void OnUpdate()
    {
        if (!hand.Exists() || !head.Exists())
        {
            return;
        }

        var holds = GestureHolds(hand, head.Transform.Position);
        if (holds && !showing)
        {
            showing = true;
            OnShow.Invoke(hand);
        }
        else if (!holds && showing)
        {
            showing = false;
            OnHide.Invoke(hand);
        }
    }

    private bool GestureHolds(Hand watched, Vector3 headPosition)
    {
        if (watched.holdingObj is not null || !watched.palmTransform.Exists())
        {
            return false;
        }

        var toHead = headPosition - watched.Transform.Position;
        var length = toHead.Length();
        var d = length < 1e-5f ? Vector3.Zero : toHead / length;
        var palm = watched.palmTransform;
        var f = palm.Forward;
        return -Vector3.Dot(d, f) >= anglePreciseness && Vector3.Distance(headPosition, palm.Position) < maxDistance;
    }
}
