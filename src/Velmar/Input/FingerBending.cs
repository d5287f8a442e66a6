using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Input;

// What the finger benders of every back end share: finding the hand and adding a scaled share of their offsets.
internal static class FingerBending
{
    /// <summary>True with the link's hand when <paramref name="link"/> and its hand exist; a missing link is said once.</summary>
    public static bool HasLinkedHand(Component bender, HandControllerLink? link, out Hand hand)
    {
        if (link.Exists() && link.hand.Exists())
        {
            hand = link.hand;
            return true;
        }

        // A link without a hand reports that itself; only a missing link is the bender's own fault.
        hand = null!;
        if (!link.Exists())
        {
            VelmarReport.Once(bender, "no link", $"{bender.GetType().Name} on '{bender.SceneObject.Name}' has no controller link; it bends nothing");
        }

        return false;
    }

    /// <summary>True when <paramref name="hand"/> exists; otherwise says so once.</summary>
    public static bool HasHand(Component bender, Hand? hand)
    {
        if (hand.Exists())
        {
            return true;
        }

        VelmarReport.Once(bender, "no hand", $"{bender.GetType().Name} on '{bender.SceneObject.Name}' has no hand; it bends nothing");
        return false;
    }

    /// <summary>
    /// Adds <paramref name="scale"/> × <paramref name="offsets"/>[i] to the bend offset of each finger i of
    /// <paramref name="hand"/>; a finger past the end of <paramref name="offsets"/> gets nothing (a scene slip, said once).
    /// </summary>
    public static void Add(Component bender, Hand hand, float[] offsets, float scale)
    {
        if (scale == 0f)
        {
            return;
        }

        var fingers = hand.fingers;
        if (offsets.Length < fingers.Length)
        {
            VelmarReport.Once(bender, "short offsets",
                $"{bender.GetType().Name} on '{bender.SceneObject.Name}' has {offsets.Length} bend offsets for {fingers.Length} fingers; the rest are not bent");
        }

        var count = Math.Min(offsets.Length, fingers.Length);
        for (var i = 0; i < count; i++)
        {
            if (fingers[i].Exists())
            {
                fingers[i].bendOffset += offsets[i] * scale;
            }
        }
    }
}
