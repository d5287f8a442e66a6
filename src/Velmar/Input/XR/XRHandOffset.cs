using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.XR;

namespace Velmar.Input.XR;

/// <summary>
/// Moves the hand models onto the right spot for the headset family in use. Tracked controllers of different families
/// report their pose at different points of the physical controller; once per component lifetime, when the first
/// device of a known family connects, this shifts and turns the offset transforms between the tracked controller
/// poses and the hand models (<see cref="rightOffsets"/>, <see cref="leftOffsets"/>) by the difference between that
/// family's calibration and that of <see cref="defaultDevice"/>, the family the rig was authored for.
/// </summary>
/// <remarks>
/// <para>A correction (dp, dr) adds dp to each right offset's local position and dr to its local Euler angles; the
/// left hand is the mirror image across the rig's x = 0 plane: (−dp.x, dp.y, dp.z) and (dr.x, −dr.y, −dr.z). Left
/// offsets are moved before right ones.</para>
/// <para>Listening: when enabled the component subscribes to the engine's device-connected notification and looks at
/// every device already connected. The subscription is removed when it is disabled, and after a correction, only with
/// <see cref="hasProvider"/> on; without it the subscription stays and <see cref="offsetDone"/> keeps later devices
/// from correcting twice. A destroyed component never listens.</para>
/// </remarks>
public class XRHandOffset : Component
{
    /// <summary>Scene setting: the family the rig was authored for.</summary>
    public string defaultDevice = "Oculus";

    /// <summary>Scene setting: the offset transforms of the right hand.</summary>
    public Transform[] rightOffsets = [];

    /// <summary>Scene setting: the offset transforms of the left hand.</summary>
    public Transform[] leftOffsets = [];

    /// <summary>Scene setting: the calibration table, looked at in order.</summary>
    public DeviceData[] devices = DefaultDevices();

    /// <summary>Set once a correction was applied; never cleared.</summary>
    public bool offsetDone;

    /// <summary>Scene setting: stop listening for devices when disabled and after the correction.</summary>
    public bool hasProvider;

    private readonly List<XRDevice> _known = [];
    private Action<XRDevice>? _handler;
    private XRDevices? _registry;
    private bool _subscribed;

    /// <summary>
    /// The default calibration table: "Oculus"; "Windows MR"; "Vive", "HTC", "Index", "Cosmos", "Elite". A new array
    /// on each call.
    /// </summary>
    public static DeviceData[] DefaultDevices() =>
    [
        new("Oculus", new Vector3(0.005f, -0.016f, 0.014f), new Vector3(48f, 0f, 15f)),
        new("Windows MR", new Vector3(0.003f, -0.005f, -0.078f), new Vector3(36f, -12f, 2f)),
        new(["Vive", "HTC", "Index", "Cosmos", "Elite"], new Vector3(0.015f, 0f, 0.0412f), new Vector3(30f, -17f, 0f)),
    ];

    /// <summary>
    /// The position correction from family <paramref name="from"/> to family <paramref name="to"/>: zero when they are
    /// equal, else the position of the last entry listing <paramref name="to"/> exactly minus that of the last entry
    /// listing <paramref name="from"/> exactly (zero for a name no entry lists).
    /// </summary>
    public Vector3 GetPositionOffset(string from, string to) =>
        from == to ? Vector3.Zero : Lookup(to, rotation: false) - Lookup(from, rotation: false);

    /// <summary>The rotation correction (Euler degrees) from family <paramref name="from"/> to <paramref name="to"/>, as <see cref="GetPositionOffset"/>.</summary>
    public Vector3 GetRotationOffset(string from, string to) =>
        from == to ? Vector3.Zero : Lookup(to, rotation: true) - Lookup(from, rotation: true);

    /// <summary>The position calibration of <see cref="defaultDevice"/> (the last entry listing it exactly), zero when none does.</summary>
    public Vector3 GetDefaultPositionOffset() => Lookup(defaultDevice, rotation: false);

    /// <summary>The rotation calibration of <see cref="defaultDevice"/>, zero when no entry lists it.</summary>
    public Vector3 GetDefaultRotationOffset() => Lookup(defaultDevice, rotation: true);

    /// <summary>
    /// Carries the calibration difference across from a rig authored as <paramref name="otherOffset"/>'s: applies
    /// (own default position − other's, own default rotation − other's) to this component's offsets. A missing
    /// <paramref name="otherOffset"/> counts as a calibration of zero.
    /// </summary>
    public void AdjustPositions(XRHandOffset? otherOffset)
    {
        var dp = GetDefaultPositionOffset() - (otherOffset.Exists() ? otherOffset.GetDefaultPositionOffset() : Vector3.Zero);
        var dr = GetDefaultRotationOffset() - (otherOffset.Exists() ? otherOffset.GetDefaultRotationOffset() : Vector3.Zero);
        Apply(dp, dr);
    }

    /// <summary>
    /// Handler for a newly connected device (also called once per known device when enabled). A device that reports
    /// no characteristics is ignored. Otherwise the table is searched in order, entry by entry and name by name, until
    /// a correction is done: at the first name the device's name contains, the correction from
    /// <see cref="defaultDevice"/> to that name is applied, <see cref="offsetDone"/> is set, and the subscription is
    /// removed when <see cref="hasProvider"/> is on. A controller of no known family changes nothing (said once).
    /// </summary>
    public virtual void DeviceConnected(XRDevice device)
    {
        if (device is null || device.Characteristics == XRDeviceCharacteristics.None || !this.Exists())
        {
            return;
        }

        foreach (var entry in devices)
        {
            if (offsetDone)
            {
                break;
            }

            foreach (var name in entry.deviceNames)
            {
                if (string.IsNullOrEmpty(name) || !device.Name.Contains(name, StringComparison.Ordinal))
                {
                    continue;
                }

                Apply(GetPositionOffset(defaultDevice, name), GetRotationOffset(defaultDevice, name));
                offsetDone = true;
                if (hasProvider)
                {
                    Unsubscribe();
                }

                return;
            }
        }

        if (!offsetDone && (device.Characteristics & (XRDeviceCharacteristics.Controller | XRDeviceCharacteristics.HeldInHand)) != 0)
        {
            Log.WriteOnce(LogSeverity.Warning, (this, "unknown device"),
                $"{VelmarReport.Prefix}XRHandOffset '{SceneObject.Name}': the device '{device.Name}' is of no family in its table; the hands keep the offsets the rig was authored with ({defaultDevice}).",
                this);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _registry ??= Runtime.GetService<XRDevices>();
        if (_registry is null)
        {
            return;
        }

        if (!_subscribed)
        {
            _handler ??= DeviceConnected;
            _registry.DeviceConnected += _handler;
            _subscribed = true;
        }

        _known.Clear();
        _known.AddRange(_registry.All);
        foreach (var device in _known)
        {
            DeviceConnected(device);
        }

        _known.Clear();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (hasProvider)
        {
            Unsubscribe();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed && _registry is not null && _handler is not null)
        {
            _registry.DeviceConnected -= _handler;
        }

        _subscribed = false;
    }

    private Vector3 Lookup(string family, bool rotation)
    {
        var found = Vector3.Zero;
        foreach (var entry in devices)
        {
            foreach (var name in entry.deviceNames)
            {
                if (name == family)
                {
                    found = rotation ? entry.rotation : entry.position;
                }
            }
        }

        return found;
    }

    private void Apply(Vector3 dp, Vector3 dr)
    {
        foreach (var offset in leftOffsets)
        {
            if (offset.Exists())
            {
                offset.LocalPosition += new Vector3(-dp.X, dp.Y, dp.Z);
                offset.LocalEulerAngles += new Vector3(dr.X, -dr.Y, -dr.Z);
            }
        }

        foreach (var offset in rightOffsets)
        {
            if (offset.Exists())
            {
                offset.LocalPosition += dp;
                offset.LocalEulerAngles += dr;
            }
        }
    }
}
