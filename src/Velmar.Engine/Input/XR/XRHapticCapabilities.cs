namespace Velmar.Engine.Input.XR;

/// <summary>What haptic output a generic XR device has.</summary>
public readonly record struct XRHapticCapabilities(int Channels, bool SupportsImpulse, bool SupportsBuffer);
