using System.Numerics;

namespace Velmar.Engine.Input.XR;

/// <summary>
/// A generic XR input device at one <see cref="XRNode"/>: a name and characteristics, the feature values its
/// provider reports each frame, and haptic output. A read of a feature the device does not report fails (returns
/// false and the default value). A disconnected device stays an object but reads as not valid and reports nothing.
/// </summary>
public sealed class XRDevice
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _vector2s = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector3> _vector3s = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Quaternion> _quaternions = new(StringComparer.Ordinal);

    /// <summary>Creates a device; it becomes valid when an <see cref="XRDevices"/> registry connects it.</summary>
    public XRDevice(XRNode node, string name, XRDeviceCharacteristics characteristics, string manufacturer = "")
    {
        Node = node;
        Name = name ?? "";
        Characteristics = characteristics;
        Manufacturer = manufacturer ?? "";
    }

    /// <summary>The node the device sits at.</summary>
    public XRNode Node { get; }

    /// <summary>The device's reported name (product name; families are told apart by substrings of it).</summary>
    public string Name { get; }

    /// <summary>The maker's name.</summary>
    public string Manufacturer { get; }

    /// <summary>What the device is.</summary>
    public XRDeviceCharacteristics Characteristics { get; }

    /// <summary>True while connected.</summary>
    public bool IsValid { get; internal set; }

    /// <summary>Where impulses go; <c>null</c> for a device without haptics.</summary>
    public XRHaptics? Haptics { get; set; }

    /// <summary>Reads a boolean feature; false when the device does not report it or is not valid.</summary>
    public bool TryGetFeatureValue(XRUsage<bool> usage, out bool value) => Read(_bools, usage.Name, out value);

    /// <summary>Reads a float feature; false when the device does not report it or is not valid.</summary>
    public bool TryGetFeatureValue(XRUsage<float> usage, out float value) => Read(_floats, usage.Name, out value);

    /// <summary>Reads a 2D feature; false when the device does not report it or is not valid.</summary>
    public bool TryGetFeatureValue(XRUsage<Vector2> usage, out Vector2 value) => Read(_vector2s, usage.Name, out value);

    /// <summary>Reads a 3D feature (tracking space); false when the device does not report it or is not valid.</summary>
    public bool TryGetFeatureValue(XRUsage<Vector3> usage, out Vector3 value) => Read(_vector3s, usage.Name, out value);

    /// <summary>Reads a rotation feature (tracking space); false when the device does not report it or is not valid.</summary>
    public bool TryGetFeatureValue(XRUsage<Quaternion> usage, out Quaternion value)
    {
        if (Read(_quaternions, usage.Name, out value))
        {
            return true;
        }

        value = Quaternion.Identity;
        return false;
    }

    /// <summary>The haptic output; false (and no capabilities) for a device without haptics or not valid.</summary>
    public bool TryGetHapticCapabilities(out XRHapticCapabilities capabilities)
    {
        if (IsValid && Haptics is not null)
        {
            capabilities = new XRHapticCapabilities(1, SupportsImpulse: true, SupportsBuffer: false);
            return true;
        }

        capabilities = default;
        return false;
    }

    /// <summary>
    /// Sends an impulse of <paramref name="amplitude"/> (0..1) for <paramref name="duration"/> real seconds on
    /// <paramref name="channel"/>, replacing a running one. False when the device has no such channel or is not valid.
    /// </summary>
    public bool SendHapticImpulse(uint channel, float amplitude, float duration)
    {
        if (!IsValid || Haptics is null || channel != 0)
        {
            return false;
        }

        Haptics.Impulse(amplitude, duration);
        return true;
    }

    /// <summary>Stops any running impulse.</summary>
    public void StopHaptics()
    {
        if (IsValid)
        {
            Haptics?.Stop();
        }
    }

    /// <summary>True when the device reports a feature named <paramref name="usage"/> of any kind.</summary>
    public bool Reports(string usage) =>
        _bools.ContainsKey(usage) || _floats.ContainsKey(usage) || _vector2s.ContainsKey(usage) ||
        _vector3s.ContainsKey(usage) || _quaternions.ContainsKey(usage);

    /// <summary>Provider side: reports <paramref name="usage"/> with <paramref name="value"/> from now on.</summary>
    public void SetFeature(XRUsage<bool> usage, bool value) => _bools[usage.Name] = value;

    /// <summary>Provider side: reports <paramref name="usage"/> with <paramref name="value"/> from now on.</summary>
    public void SetFeature(XRUsage<float> usage, float value) => _floats[usage.Name] = value;

    /// <summary>Provider side: reports <paramref name="usage"/> with <paramref name="value"/> from now on.</summary>
    public void SetFeature(XRUsage<Vector2> usage, Vector2 value) => _vector2s[usage.Name] = value;

    /// <summary>Provider side: reports <paramref name="usage"/> with <paramref name="value"/> from now on.</summary>
    public void SetFeature(XRUsage<Vector3> usage, Vector3 value) => _vector3s[usage.Name] = value;

    /// <summary>Provider side: reports <paramref name="usage"/> with <paramref name="value"/> from now on.</summary>
    public void SetFeature(XRUsage<Quaternion> usage, Quaternion value) => _quaternions[usage.Name] = value;

    /// <summary>Provider side: stops reporting the feature named <paramref name="usage"/>.</summary>
    public void RemoveFeature(string usage)
    {
        _bools.Remove(usage);
        _floats.Remove(usage);
        _vector2s.Remove(usage);
        _vector3s.Remove(usage);
        _quaternions.Remove(usage);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Node}, {Characteristics})";

    private bool Read<T>(Dictionary<string, T> map, string name, out T value)
        where T : struct
    {
        if (IsValid && map.TryGetValue(name, out value))
        {
            return true;
        }

        value = default;
        return false;
    }
}
