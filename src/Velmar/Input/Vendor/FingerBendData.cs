namespace Velmar.Input.Vendor;

/// <summary>
/// One curl threshold of a finger gesture (<see cref="OVRVelmarTrackerEvent"/>, <see cref="OVRPlayerHandTrackerLink"/>):
/// in a "past" list <paramref name="finger"/>'s curl must be at least <paramref name="bendValue"/>, in a "below" list at
/// most <paramref name="bendValue"/>.
/// </summary>
/// <param name="bendValue">The threshold curl, 0 straight to 1 fully curled.</param>
/// <param name="finger">The finger.</param>
public record struct FingerBendData(float bendValue, OVRFingerEnum finger);
