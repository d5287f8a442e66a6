/*
 * Checks how XRHandOffset moves hand offset nodes to suit the connected device's family, and how
 * XRProviderPicker swaps one offset set for another. Load builds a host whose simulator poses as
 * the given device and provider, adds the offset set and, on request, a second set with a picker,
 * then steps two frames. The tests read local poses, flags and log entries from the returned Rig,
 * and connect further devices through the runtime's XRDevices service. In a picker scene both sets
 * share the same two nodes, so a correction from either shows in the same poses.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Input.XR;
using Velmar.Engine.Mathematics;
using Velmar.Input.XR;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Input;

/// <summary>
/// Hand offsets per headset family and the provider choice, on two bare offset nodes per hand set (identity local
/// pose), with the scripted simulator posing as a device family and provider.
/// </summary>
public sealed class XRHandOffsetTests
{
    /// <summary>
    /// The host is set at construction and the rest is filled in by the scene callback in Load.
    /// Second and Picker stay null unless a picker was asked for.
    /// </summary>
    private sealed class Rig
    {
        public HeadlessHost Host { get; init; } = null!;
        public Transform Right { get; set; } = null!;
        public Transform Left { get; set; } = null!;
        public XRHandOffset Offset { get; set; } = null!;
        public XRHandOffset? Second { get; set; }
        public XRProviderPicker? Picker { get; set; }
    }

    /// <summary>
    /// A null provider leaves the simulator without a provider name. A picker and second set are
    /// built whenever pickFor is not null.
    /// </summary>
    private static Rig Load(string device, string? provider = "Velmar Simulator", Action<XRHandOffset>? configure = null, string? pickFor = null)
    {
        var settings = new XRSimulatorSettings { ProviderName = provider };
        settings.SetControllerName(device);
        var rig = new Rig { Host = new HeadlessHost(seed: 4, configure: runtime => ScriptedRawInput.Install(runtime, settings)) };
        rig.Host.Load(scene =>
        {
            rig.Right = scene.CreateObject("Right Offset").Transform;
            rig.Left = scene.CreateObject("Left Offset").Transform;
            var obj = scene.CreateObject("Offsets");
            if (pickFor is not null)
            {
                // Kept inactive while the components are added, so the picker's fields are all set
                // by the time the object becomes active.
                obj.SetActive(false);
            }

            rig.Offset = obj.AddComponent<XRHandOffset>();
            rig.Offset.rightOffsets = [rig.Right];
            rig.Offset.leftOffsets = [rig.Left];
            // Runs after the node lists are assigned and before any frame, so a test can replace
            // the device table before it is used.
            configure?.Invoke(rig.Offset);
            if (pickFor is not null)
            {
                // A pair for the picker: both start disabled; the second is authored for another family.
                rig.Offset.Enabled = false;
                rig.Second = obj.AddComponent<XRHandOffset>();
                rig.Second.defaultDevice = "Windows MR";
                rig.Second.rightOffsets = [rig.Right];
                rig.Second.leftOffsets = [rig.Left];
                rig.Second.Enabled = false;
                rig.Picker = obj.AddComponent<XRProviderPicker>();
                rig.Picker.providerName = pickFor;
                rig.Picker.enableMe = rig.Second;
                rig.Picker.disableMe = rig.Offset;
                obj.SetActive(true);
            }
        });
        rig.Host.Step(2);
        return rig;
    }

    private static void AssertPose(Transform t, Vector3 position, Vector3 euler)
    {
        Assert.Equal(position.X, t.LocalPosition.X, 4);
        Assert.Equal(position.Y, t.LocalPosition.Y, 4);
        Assert.Equal(position.Z, t.LocalPosition.Z, 4);
        var expected = Quaternion.FromEuler(euler.X, euler.Y, euler.Z);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows an error of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.LocalRotation)) > 0.99999f, $"rotation {t.LocalEulerAngles}, expected {euler}");
    }

    [Theory]
    [InlineData("Windows MR Controller", -0.002f, 0.011f, -0.092f, -12f, -12f, -13f)]
    [InlineData("Valve Index Controller", 0.010f, 0.016f, 0.0272f, -18f, -17f, -15f)]
    [InlineData("HTC Vive Controller", 0.010f, 0.016f, 0.0272f, -18f, -17f, -15f)]
    [InlineData("Oculus Touch Controller", 0f, 0f, 0f, 0f, 0f, 0f)]
    public void The_first_known_device_moves_the_right_offsets_by_its_familys_difference_and_the_left_ones_mirrored(
        string device, float x, float y, float z, float rx, float ry, float rz)
    {
        var rig = Load(device);

        // Also true for the Oculus row, whose correction is zero: the flag says that a known
        // device was dealt with, not that a node moved.
        Assert.True(rig.Offset.offsetDone);
        AssertPose(rig.Right, new Vector3(x, y, z), new Vector3(rx, ry, rz));
        // Mirroring across X negates the X position and the Y and Z angles. For Windows MR the
        // right pose (-0.002, 0.011, -0.092) with angles (-12, -12, -13) becomes (0.002, 0.011,
        // -0.092) with (-12, 12, 13) on the left.
        AssertPose(rig.Left, new Vector3(-x, y, z), new Vector3(rx, -ry, -rz));
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void A_correction_is_applied_once_even_when_a_device_of_another_family_connects_later()
    {
        var rig = Load("Oculus Touch Controller");
        rig.Host.Do(() => rig.Host.Runtime.GetService<XRDevices>()!.Connect(
            new XRDevice(XRNode.HardwareTracker, "Windows MR Tracker", XRDeviceCharacteristics.TrackedDevice)));

        // The Oculus correction is zero, so a second correction, for the Windows MR tracker, would
        // be plainly visible here.
        AssertPose(rig.Right, Vector3.Zero, Vector3.Zero);
    }

    [Fact]
    public void A_device_of_no_known_family_changes_nothing_and_is_named_once_until_a_known_one_connects()
    {
        var rig = Load("Acme Wand");
        rig.Host.Step(10);

        Assert.False(rig.Offset.offsetDone);
        AssertPose(rig.Right, Vector3.Zero, Vector3.Zero);
        // Twelve frames have run by now, two in Load and ten here, so a warning repeated per frame
        // would fail this check.
        Assert.Single(rig.Host.Log.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("'Acme Wand - ", StringComparison.Ordinal));

        // Still listening: a known device connecting later is corrected for.
        rig.Host.Do(() => rig.Host.Runtime.GetService<XRDevices>()!.Connect(
            new XRDevice(XRNode.HardwareTracker, "Valve Index Tracker", XRDeviceCharacteristics.TrackedDevice)));
        Assert.True(rig.Offset.offsetDone);
        AssertPose(rig.Right, new Vector3(0.010f, 0.016f, 0.0272f), new Vector3(-18f, -17f, -15f));
    }

    [Fact]
    public void The_lookups_take_the_last_entry_listing_a_name_exactly_and_zero_for_none()
    {
        // Both entries list "Vive", so the X of the result tells which one was used: 1 for the
        // first, 3 for the last.
        var rig = Load("Acme Wand", configure: o => o.devices =
        [
            new("Vive", new Vector3(1f, 0f, 0f), Vector3.Zero),
            new(["Knuckles", "Vive"], new Vector3(3f, 0f, 0f), new Vector3(0f, 9f, 0f)),
        ]);
        var o = rig.Offset;

        // The result is the second name's offset minus the first's. "Oculus" is not in this table
        // and counts as zero, so 3 - 0 = 3.
        Assert.Equal(new Vector3(3f, 0f, 0f), o.GetPositionOffset("Oculus", "Vive"));
        // Names are matched by case: "vive" is not listed and counts as zero, so 0 - 9 = -9.
        Assert.Equal(new Vector3(0f, -9f, 0f), o.GetRotationOffset("Vive", "vive"));
        // Both names find the same entry, so the difference is 3 - 3 = 0.
        Assert.Equal(Vector3.Zero, o.GetPositionOffset("Vive", "Vive"));
        Assert.Equal(Vector3.Zero, o.GetDefaultPositionOffset());
    }

    /// <summary>
    /// The third row fails to switch because the names differ, the fourth because no provider is
    /// loaded at all.
    /// </summary>
    [Theory]
    [InlineData("", "Velmar Simulator", true)]
    [InlineData("Velmar Simulator", "Velmar Simulator", true)]
    [InlineData("OpenXR", "Velmar Simulator", false)]
    [InlineData("", null, false)]
    public void The_picker_switches_offset_sets_only_when_its_provider_is_loaded(string wanted, string? loaded, bool switches)
    {
        var rig = Load("Acme Wand", provider: loaded, pickFor: wanted);

        Assert.Equal(switches, rig.Picker!.hasProvider);
        Assert.Equal(switches, rig.Second!.Enabled);
        // Load disables this set before the picker runs, so it is off whether or not the switch
        // happens.
        Assert.False(rig.Offset.Enabled);
        // The set taken over carries the calibration difference (Windows MR − Oculus) across; an unknown device adds nothing.
        AssertPose(rig.Right, switches ? new Vector3(-0.002f, 0.011f, -0.092f) : Vector3.Zero, switches ? new Vector3(-12f, -12f, -13f) : Vector3.Zero);
        // A picker that finds no match reports it once; a successful switch logs no such line.
        Assert.Equal(switches ? 0 : 1, rig.Host.Log.Entries.Count(e => e.Message.Contains("no loaded XR provider", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_offset_set_no_longer_listens()
    {
        var rig = Load("Acme Wand");
        // The unknown device left the set uncorrected and still listening, so without the
        // destruction the Valve Index tracker below would move the nodes.
        rig.Host.Do(() => rig.Host.Scene.Destroy(rig.Offset.SceneObject));
        rig.Host.Step();
        rig.Host.Do(() => rig.Host.Runtime.GetService<XRDevices>()!.Connect(
            new XRDevice(XRNode.HardwareTracker, "Valve Index Tracker", XRDeviceCharacteristics.TrackedDevice)));

        // The nodes are scene objects of their own, so they outlive the destroyed set and can
        // still be read.
        AssertPose(rig.Right, Vector3.Zero, Vector3.Zero);
        Assert.Empty(rig.Host.Log.Errors);
    }
}
