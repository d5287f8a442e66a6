using System.Numerics;

namespace Velmar.Input.XR;

/// <summary>
/// One headset family's calibration for <see cref="XRHandOffset"/>: a device belongs to the family when its reported
/// name contains any of <see cref="deviceNames"/> (case-sensitive); <see cref="position"/> (metres) and
/// <see cref="rotation"/> (Euler degrees) are where the family reports its controller pose, in the offset transforms'
/// local frame.
/// </summary>
public readonly record struct DeviceData
{
    /// <summary>Names of the family: substrings of a device's reported name, and the keys of the offset lookups.</summary>
    public readonly string[] deviceNames;

    /// <summary>The family's position calibration, metres.</summary>
    public readonly Vector3 position;

    /// <summary>The family's rotation calibration, Euler degrees.</summary>
    public readonly Vector3 rotation;

    /// <summary>A family known by one name.</summary>
    public DeviceData(string deviceName, Vector3 position, Vector3 rotation)
        : this([deviceName], position, rotation)
    {
    }

    /// <summary>A family known by several names.</summary>
    public DeviceData(string[] deviceNames, Vector3 position, Vector3 rotation)
    {
        this.deviceNames = deviceNames ?? [];
        this.position = position;
        this.rotation = rotation;
    }
}
