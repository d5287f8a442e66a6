namespace Velmar.Engine.Input.Vendor;

/// <summary>
/// A vendor controller button. Addressed to one controller (<see cref="OVRController.LTouch"/> or
/// <see cref="OVRController.RTouch"/>), <see cref="One"/>/<see cref="Two"/> are that controller's lower/upper face
/// buttons and the <c>Primary…</c> values its own trigger, grip and stick (<c>Secondary…</c> read nothing).
/// Addressed to <see cref="OVRController.Touch"/>, <see cref="One"/>/<see cref="Two"/> are the right controller's
/// A/B, <see cref="Three"/>/<see cref="Four"/> the left's X/Y, <c>Primary…</c> the left controller and
/// <c>Secondary…</c> the right. <see cref="Start"/> is the left controller's menu button.
/// </summary>
public enum OVRButton
{
    None = 0,
    One,
    Two,
    Three,
    Four,
    Start,
    PrimaryIndexTrigger,
    SecondaryIndexTrigger,
    PrimaryHandTrigger,
    SecondaryHandTrigger,
    PrimaryThumbstick,
    SecondaryThumbstick,
}
