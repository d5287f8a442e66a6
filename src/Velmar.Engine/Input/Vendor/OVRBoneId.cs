namespace Velmar.Engine.Input.Vendor;

/// <summary>
/// Bone ids of a vendor hand skeleton. Each finger is a chain from the wrist outwards; the tips carry no rotation.
/// </summary>
public enum OVRBoneId
{
    WristRoot = 0,
    ForearmStub = 1,
    Thumb0 = 2,
    Thumb1 = 3,
    Thumb2 = 4,
    Thumb3 = 5,
    Index1 = 6,
    Index2 = 7,
    Index3 = 8,
    Middle1 = 9,
    Middle2 = 10,
    Middle3 = 11,
    Ring1 = 12,
    Ring2 = 13,
    Ring3 = 14,
    Pinky0 = 15,
    Pinky1 = 16,
    Pinky2 = 17,
    Pinky3 = 18,
    ThumbTip = 19,
    IndexTip = 20,
    MiddleTip = 21,
    RingTip = 22,
    PinkyTip = 23,
}
