namespace Velmar.Engine.Input.Vendor;

/// <summary>
/// Which vendor controller a read or a vibration addresses: one touch controller, both (<see cref="Touch"/>), or a
/// tracked bare hand (hands have no buttons).
/// </summary>
[Flags]
public enum OVRController
{
    None = 0,
    LTouch = 1,
    RTouch = 2,
    Touch = LTouch | RTouch,
    LHand = 32,
    RHand = 64,
    Hands = LHand | RHand,
}
