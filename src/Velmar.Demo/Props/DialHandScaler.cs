using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Props;

/// <summary>
/// A dial (a limited hinge read in [−1, 1]) that scales a hand: at +1 the hand's local scale is <see cref="maxScale"/>,
/// at −1 <see cref="minScale"/>, at 0 its scale on the first frame, in between a straight blend toward the end. The
/// hand's reach and its fingers' tip radii follow the scale's size, and the hand drops what it holds whenever its
/// scale changes. Read every frame.
/// </summary>
/// <remarks>
/// The reach and tip radii take the ratio of the scale the hand had before this frame's change to its start scale, so
/// they follow the scale one frame late and settle as soon as the dial rests. A hand that is unset or destroyed is
/// skipped, as is a finger destroyed since the first frame.
/// </remarks>
public class DialHandScaler : PhysicsGadgetHingeAngleReader
{
    /// <summary>Scene setting: the hand scaled.</summary>
    public Hand? hand;

    /// <summary>Scene setting: the hand's local scale at −1.</summary>
    public Vector3 minScale;

    /// <summary>Scene setting: the hand's local scale at +1.</summary>
    public Vector3 maxScale;

    /// <summary>The hand's reach distance on the first frame, metres.</summary>
    public float startReach;

    /// <summary>The hand's local scale on the first frame.</summary>
    public Vector3 startScale;

    /// <summary>Each finger's tip radius on the first frame, metres, in the hand's finger order.</summary>
    public float[] fingersStartScale = [];

    /// <summary>The hand's local scale after the last frame's change.</summary>
    public Vector3 lastHandScale;

    /// <summary>First frame: the hinge, then the hand's scale, reach and tip radii.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (!hand.Exists())
        {
            return;
        }

        startScale = hand.Transform.LocalScale;
        startReach = hand.reachDistance;
        fingersStartScale = new float[hand.fingers.Length];
        for (var i = 0; i < hand.fingers.Length; i++)
        {
            fingersStartScale[i] = hand.fingers[i].Exists() ? hand.fingers[i].tipRadius : 0f;
        }

        lastHandScale = startScale;
    }

    /// <summary>Every frame: the dial's value scales the hand; reach and tip radii follow; a change of scale drops what the hand holds.</summary>
    protected override void OnUpdate()
    {
        if (!hand.Exists())
        {
            return;
        }

        var v = GetValue();
        var s = hand.Transform.LocalScale;
        hand.Transform.LocalScale = v >= 0f
            ? startScale + ((maxScale - startScale) * MathF.Min(v, 1f))
            : startScale + ((minScale - startScale) * MathF.Min(-v, 1f));
        var start = startScale.Length();
        var ratio = start > 0f ? s.Length() / start : 1f;
        hand.reachDistance = ratio * startReach;
        var count = Math.Min(hand.fingers.Length, fingersStartScale.Length);
        for (var i = 0; i < count; i++)
        {
            if (hand.fingers[i].Exists())
            {
                hand.fingers[i].tipRadius = ratio * fingersStartScale[i];
            }
        }

        if (hand.Transform.LocalScale != lastHandScale)
        {
            hand.ForceReleaseGrab();
        }

        lastHandScale = hand.Transform.LocalScale;
    }
}
