using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Feedback;

/// <summary>The contact filter the impact feedback components share: layer, own body, near-massless struck bodies.</summary>
internal static class ImpactFilter
{
    /// <summary>Struck bodies of this mass (kg) or less give no feedback (an item parked on the head, say).</summary>
    public const float MasslessLimit = 1e-7f;

    /// <summary>The haptic frequency every impact pulse uses.</summary>
    public const float HapticFrequency = 10f;

    /// <summary>
    /// True when <paramref name="contact"/> may produce feedback: the struck object (the owner of the struck body, or
    /// of the struck collider when it has none) is on a layer of <paramref name="layers"/>, the receiver has its body,
    /// the struck collider is solid and its body, if any, is heavier than <see cref="MasslessLimit"/>. On success
    /// <paramref name="speed"/> is the length of the contact's relative velocity, m/s.
    /// </summary>
    public static bool Passes(Contact contact, LayerMask layers, Body? ownBody, out float speed)
    {
        speed = 0f;
        if (contact.OtherCollider is not { } other || !other.Exists() || other.IsTrigger)
        {
            return false;
        }

        if (!layers.Contains(contact.OtherObject.Layer) || !ownBody.Exists())
        {
            return false;
        }

        if (contact.OtherBody is { } struck && struck.Mass <= MasslessLimit)
        {
            return false;
        }

        speed = contact.RelativeVelocity.Length();
        return !float.IsNaN(speed);
    }
}
