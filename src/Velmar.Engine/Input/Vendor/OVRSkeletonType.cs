namespace Velmar.Engine.Input.Vendor;

/// <summary>Which tracked hand a skeleton shows.</summary>
public enum OVRSkeletonType
{
    HandLeft = 0,
    HandRight = 1,
}
