namespace Velmar.Engine.Input.XR;

/// <summary>What a generic XR device is; a device with <see cref="None"/> reports nothing about itself.</summary>
[Flags]
public enum XRDeviceCharacteristics
{
    None = 0,
    HeadMounted = 1 << 0,
    Camera = 1 << 1,
    HeldInHand = 1 << 2,
    HandTracking = 1 << 3,
    EyeTracking = 1 << 4,
    TrackedDevice = 1 << 5,
    Controller = 1 << 6,
    TrackingReference = 1 << 7,
    Left = 1 << 8,
    Right = 1 << 9,
    Simulated = 1 << 10,
}
