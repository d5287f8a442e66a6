namespace Velmar.Engine.Input.Simulation;

/// <summary>
/// What the on-screen indicator of one simulated hand shows: whether the mouse acts on it, whether it is tracked or
/// pinned, its trigger and grip (or, in hand-tracking mode, its index and grip-finger curls), the haptic level now
/// and a counter of haptic pulses (so a short pulse can be flashed even when it ends between two frames). In
/// hand-tracking mode <see cref="Thumb"/>, <see cref="Ring"/> and <see cref="Pinky"/> complete the five curls
/// (<see cref="Trigger"/> is the index, <see cref="Grip"/> the middle finger); in controller mode they read 0.
/// </summary>
public readonly record struct SimulatedHandIndicator(
    XRHand Hand,
    bool Selected,
    bool Tracked,
    bool Pinned,
    bool HandTracking,
    bool HighConfidence,
    float Trigger,
    float Grip,
    float Haptic,
    int HapticPulses,
    float Thumb = 0f,
    float Ring = 0f,
    float Pinky = 0f);
