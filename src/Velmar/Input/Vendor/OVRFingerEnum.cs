namespace Velmar.Input.Vendor;

/// <summary>A finger of a tracked hand, as <see cref="OVRVelmarTracker"/> numbers them.</summary>
public enum OVRFingerEnum
{
    /// <summary>The index finger (bones 6, 7).</summary>
    index = 0,

    /// <summary>The middle finger (bones 9, 10).</summary>
    middle = 1,

    /// <summary>The ring finger (bones 12, 13).</summary>
    ring = 2,

    /// <summary>The little finger (bones 16, 17).</summary>
    pinky = 3,

    /// <summary>The thumb (bones 3, 4, 5).</summary>
    thumb = 4,
}
