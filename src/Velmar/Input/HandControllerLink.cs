using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Input;

/// <summary>
/// Binds one physical hand controller to one <see cref="Hand"/>: every frame a concrete link turns the controller's
/// grab button, squeeze button and grip axis into the hand's <see cref="Hand.Grab()"/>, <see cref="Hand.Release"/>,
/// <see cref="Hand.Squeeze"/>, <see cref="Hand.Unsqueeze"/> and its grip amount (<see cref="HandBase.triggerPoint"/>),
/// and it is the one way haptic pulses reach that controller. One concrete link per input back end:
/// <c>XRHandControllerLink</c> (generic XR devices), <c>OpenXRHandControllerLink</c> (action-based input) and
/// <c>OVRHandControllerLink</c> (the vendor controller input); a scene uses one kind per hand.
/// </summary>
/// <remarks>
/// The registry: on its first frame a link takes the slot of its hand's side (<see cref="handLeft"/> for a left hand,
/// <see cref="handRight"/> otherwise; a later link for the same side replaces the earlier one) and points the hand's
/// <see cref="Hand.hapticLink"/> at that side, so <see cref="Hand.PlayHapticVibration()"/> reaches whichever link
/// serves the side now. The slots belong to the run: after a scene load they read as none until a link of the new
/// scene registers. A link with no hand reports it once ("VELMAR: ") and does nothing.
/// </remarks>
public abstract class HandControllerLink : Component, IHandHaptics
{
    private static readonly RunSlot<HandControllerLink> LeftSlot = new();
    private static readonly RunSlot<HandControllerLink> RightSlot = new();
    private static readonly SideHaptics LeftHaptics = new(left: true);
    private static readonly SideHaptics RightHaptics = new(left: false);

    /// <summary>The driven hand, set per scene.</summary>
    public Hand? hand;

    /// <summary>The link serving the left hand in this run, or none (also right after a scene load).</summary>
    public static HandControllerLink? handLeft => LeftSlot.Value is { } link && link.Exists() ? link : null;

    /// <summary>The link serving the right hand in this run, or none (also right after a scene load).</summary>
    public static HandControllerLink? handRight => RightSlot.Value is { } link && link.Exists() ? link : null;

    /// <summary>The link registered for a side: <see cref="handLeft"/> when <paramref name="left"/>, else <see cref="handRight"/>.</summary>
    public static HandControllerLink? ForSide(bool left) => left ? handLeft : handRight;

    /// <summary>
    /// Sends a haptic pulse of <paramref name="duration"/> seconds at amplitude <paramref name="amp"/> (0..1) and
    /// frequency <paramref name="freq"/> (the back end's scale; 10 from the hand) to this link's controller. True when
    /// a pulse went out or was queued. The base sends nothing and returns false.
    /// </summary>
    public virtual bool TryHapticImpulse(float duration, float amp, float freq) => false;

    /// <summary>Sends a pulse through the link registered for <paramref name="left"/>'s side; false when none is.</summary>
    public static bool TryHapticImpulse(bool left, float duration, float amp, float freq) =>
        ForSide(left) is { } link && link.TryHapticImpulse(duration, amp, freq);

    /// <summary>
    /// The first-frame work every link shares: reports a missing hand once, otherwise takes its side's slot and routes
    /// the hand's haptics through that side. Concrete links call it from their <c>OnStart</c>.
    /// </summary>
    protected bool Register()
    {
        if (!HasHand())
        {
            return false;
        }

        var h = hand!;
        if (h.left)
        {
            LeftSlot.Value = this;
        }
        else
        {
            RightSlot.Value = this;
        }

        h.hapticLink = h.left ? LeftHaptics : RightHaptics;
        return true;
    }

    /// <summary>True when <see cref="hand"/> is set and exists; otherwise reports it once and returns false.</summary>
    protected bool HasHand()
    {
        if (hand.Exists())
        {
            return true;
        }

        VelmarReport.Once(this, "no hand", $"{GetType().Name} on '{SceneObject.Name}' has no hand to drive; its controller input and haptics do nothing");
        return false;
    }

    /// <summary>
    /// Ends the grab and squeeze this link started (<paramref name="grabbing"/>, <paramref name="squeezing"/>, cleared):
    /// a switched-off link can no longer deliver their release, so it lets go when it is switched off (the rig turning
    /// to tracked hands, a scene disabling its controls) rather than leave an object held for good.
    /// </summary>
    protected void EndHolds(ref bool grabbing, ref bool squeezing)
    {
        if (grabbing && hand.Exists())
        {
            hand.Release();
        }

        if (squeezing && hand.Exists())
        {
            hand.Unsqueeze();
        }

        grabbing = false;
        squeezing = false;
    }

    /// <summary>The grip amount: <see cref="HandBase.triggerPoint"/> through the hand's own setter.</summary>
    protected void SetGrip(float value) => hand!.SetGrip(value);

    // Haptics of one side: whatever link the registry holds for it now, so a hand never keeps a stale link.
    private sealed class SideHaptics(bool left) : IHandHaptics
    {
        public bool TryHapticImpulse(float duration, float amplitude, float frequency) =>
            HandControllerLink.TryHapticImpulse(left, duration, amplitude, frequency);
    }
}
