namespace Velmar.Engine.Input.XR;

/// <summary>A tracked place a generic XR device can sit at. The desktop simulator supplies the head and both hands.</summary>
public enum XRNode
{
    LeftEye = 0,
    RightEye = 1,
    CenterEye = 2,
    Head = 3,
    LeftHand = 4,
    RightHand = 5,
    GameController = 6,
    TrackingReference = 7,
    HardwareTracker = 8,
}
