/*
 * Feeds NaN, infinite and huge mouse values into the three places where they can enter: the raw
 * frame's setters, a live simulated session and a recording. The frame must bound them, the head
 * and hands must stay finite, and a replay must turn non-finite values into no movement.
 * RecordingWithMouse writes the file bytes by hand so that the bad values really reach the reader.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;

namespace Velmar.Engine.Tests.Input;

/// <summary>One bad mouse sample, from a device or a damaged recording, must not poison the head or a hand.</summary>
public sealed class NonFiniteInputTests
{
    /// <summary>
    /// 1e30 is finite but far out of range, so a plain IsFinite test in the frame would not be
    /// enough to pass.
    /// </summary>
    public static TheoryData<float> BadValues => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_raw_frame_keeps_mouse_values_finite_and_bounded(float bad)
    {
        // Each vector has one bad and one good component. The 3 and the 2 must survive, so bad
        // values are handled per component and the sample is not dropped as a whole.
        var frame = new RawInputFrame { MouseDelta = new Vector2(bad, 3f), MousePosition = new Vector2(2f, bad), MouseWheel = bad };

        Assert.True(float.IsFinite(frame.MouseDelta.X) && Math.Abs(frame.MouseDelta.X) <= RawInputFrame.MaxMousePixels);
        Assert.Equal(3f, frame.MouseDelta.Y);
        Assert.Equal(2f, frame.MousePosition.X);
        Assert.True(float.IsFinite(frame.MousePosition.Y) && Math.Abs(frame.MousePosition.Y) <= RawInputFrame.MaxMousePixels);
        Assert.True(float.IsFinite(frame.MouseWheel) && Math.Abs(frame.MouseWheel) <= RawInputFrame.MaxWheelNotches);
    }

    [Theory]
    [InlineData("look")]
    [InlineData("move hand")]
    [InlineData("turn hand")]
    public void A_non_finite_mouse_sample_leaves_head_and_hands_finite(string mode)
    {
        var rig = new InputRig();
        // The same mouse motion turns the head, moves the hand or turns the hand depending on the
        // held modifier, so each path gets the bad sample.
        var modifier = mode switch { "move hand" => Key.LeftShift, "turn hand" => Key.LeftControl, _ => Key.None };
        if (modifier != Key.None)
        {
            rig.Script.Press(modifier);
        }

        rig.Script.MoveMouse(float.NaN, float.PositiveInfinity).Scroll(float.NaN);
        rig.Step();
        // Good samples follow because positions and angles build up over frames: a NaN kept in
        // that running state would still show after all five.
        for (var i = 0; i < 5; i++)
        {
            rig.Script.MoveMouse(4f, -2f).Scroll(1f);
            rig.Step();
        }

        Assert.All([rig.Head, rig.Left, rig.Right], t =>
        {
            Assert.True(IsFinite(t.Position), $"{t.SceneObject.Name} at {t.Position}");
            Assert.True(IsFinite(t.Rotation), $"{t.SceneObject.Name} turned {t.Rotation}");
        });
    }

    [Fact]
    public void A_recording_with_a_non_finite_mouse_value_replays_it_as_no_movement()
    {
        var replay = InputReplay.Read(RecordingWithMouse(float.NaN, float.NegativeInfinity, float.NaN));
        var frame = new RawInputFrame();
        replay.Sample(frame);

        Assert.Equal(Vector2.Zero, frame.MouseDelta);
        Assert.Equal(0f, frame.MouseWheel);
    }

    // A one-frame recording whose mouse delta and wheel are written as given, bypassing the frame's own checks.
    private static byte[] RecordingWithMouse(float dx, float dy, float wheel)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(InputRecordingFormat.Magic);
            // BinaryWriter picks the width from the argument's type. The casts here and the float
            // and double literals below therefore fix the layout, and changing one would shift all
            // that follows.
            w.Write((ushort)InputRecordingFormat.Version);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write(InputRecordingFormat.FrameTag);
            w.Write(1f / 90f);
            w.Write(1.0 / 90.0);
            w.Write((ushort)0);
            w.Write((byte)0);
            w.Write(dx);
            w.Write(dy);
            w.Write(0f);
            w.Write(0f);
            w.Write(wheel);
            w.Write((byte)1);
        }

        var body = stream.ToArray();
        var hash = InputRecordingFormat.Fnv1a(InputRecordingFormat.FnvOffset, body);
        // The hash covers the body alone, without the end tag, and the count of 1 matches the
        // single frame written. Both must agree with the body for the reader to get as far as the
        // mouse values.
        return [.. body, InputRecordingFormat.EndTag, .. BitConverter.GetBytes(1u), .. BitConverter.GetBytes(hash)];
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
