using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Interaction.Core;

namespace Velmar.Input.Vendor;

/// <summary>
/// Switches the rig between hand tracking and controller tracking when the vendor input reports the change: in
/// hand-tracking mode the components of <see cref="enableScriptHandTracking"/> are enabled and the objects of
/// <see cref="enableObjectHandTracking"/> active, the controller-tracking lists the opposite, and each hand follows its
/// hand-tracking transform; in controller mode the other way round. At each switch both hands are put at once onto
/// their new follow transforms.
/// </summary>
/// <remarks>
/// <para>First frame: <see cref="OnSwap"/>(<see cref="handTrackingActive"/>), the scene's start mode. Every physics
/// step: <see cref="handTrackingActive"/> = whether tracked hands are connected; a change from
/// <see cref="lastHandTrackingActive"/> swaps — so the rig follows the vendor's report one physics step late.</para>
/// <para>The first frame also records the start mode as the last one seen, so a rig started in hand-tracking mode
/// without tracked hands switches to controllers at the first physics step instead of staying in a mode nothing
/// drives. Without the vendor input installed the rig stays in its start mode.</para>
/// </remarks>
public sealed class OVRHandControllerSwapper : Component
{
    /// <summary>The right physics hand.</summary>
    public Hand? rightHand;

    /// <summary>The left physics hand.</summary>
    public Hand? leftHand;

    /// <summary>What the right hand follows in hand-tracking mode (the tracked wrist's target).</summary>
    public Transform? rightHandTrackingFollow;

    /// <summary>What the left hand follows in hand-tracking mode.</summary>
    public Transform? leftHandTrackingFollow;

    /// <summary>What the right hand follows in controller mode (the controller's target).</summary>
    public Transform? rightControllerTrackingFollow;

    /// <summary>What the left hand follows in controller mode.</summary>
    public Transform? leftControllerTrackingFollow;

    /// <summary>Components enabled in hand-tracking mode and disabled in controller mode (the trackers and gestures).</summary>
    public Component[] enableScriptHandTracking = [];

    /// <summary>Components enabled in controller mode and disabled in hand-tracking mode (the controller links).</summary>
    public Component[] enableScriptControllerTracking = [];

    /// <summary>Objects active in hand-tracking mode only.</summary>
    public SceneObject[] enableObjectHandTracking = [];

    /// <summary>Objects active in controller mode only.</summary>
    public SceneObject[] enableObjectControllerTracking = [];

    /// <summary>The mode now: the scene's start mode (default controllers), then the vendor's report.</summary>
    public bool handTrackingActive;

    /// <summary>The mode at the previous physics step.</summary>
    public bool lastHandTrackingActive;

    private OVRInput? _input;

    /// <summary>
    /// Puts the rig in hand-tracking mode (<paramref name="handTrackingActive"/> true) or controller mode: the lists
    /// are enabled / disabled and activated / deactivated, each hand's follow becomes the mode's transform, and each
    /// hand is placed on it at once. Missing entries are skipped.
    /// </summary>
    public void OnSwap(bool handTrackingActive)
    {
        foreach (var component in enableScriptHandTracking)
        {
            if (component.Exists())
            {
                component.Enabled = handTrackingActive;
            }
        }

        foreach (var component in enableScriptControllerTracking)
        {
            if (component.Exists())
            {
                component.Enabled = !handTrackingActive;
            }
        }

        foreach (var obj in enableObjectHandTracking)
        {
            if (obj.Exists())
            {
                obj.SetActive(handTrackingActive);
            }
        }

        foreach (var obj in enableObjectControllerTracking)
        {
            if (obj.Exists())
            {
                obj.SetActive(!handTrackingActive);
            }
        }

        Follow(rightHand, handTrackingActive ? rightHandTrackingFollow : rightControllerTrackingFollow);
        Follow(leftHand, handTrackingActive ? leftHandTrackingFollow : leftControllerTrackingFollow);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<OVRInput>();
        OnSwap(handTrackingActive);
        lastHandTrackingActive = handTrackingActive;
    }

    /// <summary>Every physics step: follow the vendor's report, swapping when it changed.</summary>
    protected override void OnPhysicsStep()
    {
        if (_input is null)
        {
            return;
        }

        handTrackingActive = _input.TrackedHandsConnected;
        if (handTrackingActive != lastHandTrackingActive)
        {
            OnSwap(handTrackingActive);
        }

        lastHandTrackingActive = handTrackingActive;
    }

    private static void Follow(Hand? hand, Transform? follow)
    {
        if (!hand.Exists())
        {
            return;
        }

        hand.follow = follow;
        if (follow.Exists())
        {
            hand.SetHandLocation(follow.Position, follow.Rotation);
        }
    }
}
