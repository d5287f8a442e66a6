using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.XR;
using Velmar.Engine.Rendering;
using Velmar.Input.XR;
using Velmar.Rigs;

namespace Velmar.Demo.Lobby;

/// <summary>
/// The lobby's device label: the right controller's reported name and the headset family it belongs to, the loaded XR
/// providers and whether the provider picker found its own, and how far the hand offsets moved the right hand from the
/// rig's authored pose. The text is rebuilt only when one of these changes, so an idle label allocates nothing.
/// </summary>
public sealed class LobbyDeviceLabel : Component
{
    /// <summary>Scene setting: where the text goes.</summary>
    public TextDisplay? display;

    /// <summary>Scene setting: the provider picker reported on.</summary>
    public XRProviderPicker? picker;

    /// <summary>Scene setting: the offset set whose table names the families (its right offsets are measured).</summary>
    public XRHandOffset? offsets;

    private XRDevices? _registry;
    private XRDevice? _shownDevice;
    private bool _shownProvider;
    private bool _shownDone;
    private Vector3 _shownPosition = new(float.NaN);
    private bool _firstDrawn;

    /// <inheritdoc />
    protected override void OnStart() => _registry = Runtime.GetService<XRDevices>();

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!display.Exists() || !offsets.Exists() || offsets.rightOffsets.Length == 0 || !offsets.rightOffsets[0].Exists())
        {
            return;
        }

        var device = _registry?.DeviceAtNode(XRNode.RightHand);
        var hasProvider = picker.Exists() && picker.hasProvider;
        var done = offsets.offsetDone;
        var position = offsets.rightOffsets[0].LocalPosition;
        if (_firstDrawn && device == _shownDevice && hasProvider == _shownProvider && done == _shownDone && position == _shownPosition)
        {
            return;
        }

        _firstDrawn = true;
        _shownDevice = device;
        _shownProvider = hasProvider;
        _shownDone = done;
        _shownPosition = position;
        display.Text = Describe(device, hasProvider, position);
    }

    private string Describe(XRDevice? device, bool hasProvider, Vector3 position)
    {
        var name = device?.Name ?? "none";
        var family = Family(name) ?? "no known family";
        var loaded = _registry is { LoadedProviders.Count: > 0 } r ? string.Join(", ", r.LoadedProviders) : "none";
        var wanted = picker.Exists() ? picker.providerName : "";
        var moved = (position - TrackedHandsRig.HandTargetOffset.Position) * 100f;
        var euler = offsets!.rightOffsets[0].LocalEulerAngles;
        return string.Create(CultureInfo.InvariantCulture,
            $"controller: {name}\nfamily: {family}\nXR provider: {loaded}\npicker waits for '{wanted}': {(hasProvider ? "found" : "not loaded, offsets as authored")}\nright hand moved {moved.X:0.0}, {moved.Y:0.0}, {moved.Z:0.0} cm, turned to {Signed(euler.X):0}, {Signed(euler.Y):0}, {Signed(euler.Z):0}°");
    }

    private string? Family(string deviceName)
    {
        foreach (var entry in offsets!.devices)
        {
            foreach (var family in entry.deviceNames)
            {
                if (!string.IsNullOrEmpty(family) && deviceName.Contains(family, StringComparison.Ordinal))
                {
                    return family;
                }
            }
        }

        return null;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
