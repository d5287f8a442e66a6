namespace Velmar.Input.Vendor;

/// <summary>
/// One curl condition of a tracked-hand gesture: <paramref name="finger"/>'s curl (see
/// <see cref="OVRVelmarTracker.GetFingerCurl"/>) must be at least <paramref name="amount"/> (0 straight to 1 fully
/// curled). <see cref="OVRVelmarTracker.grabFingersRequired"/> and <see cref="OVRVelmarTracker.squeezeFingersRequired"/>
/// are lists of these.
/// </summary>
/// <param name="amount">The minimum curl, 0..1.</param>
/// <param name="finger">The finger.</param>
public record struct FingerBend(float amount, OVRFingerEnum finger);
