/*
 * Checks that a recorded input session replays to the same scene and that unusable files are
 * refused. LiveRun plays 40 varied frames with a recorder attached and returns a pose hash with
 * the file bytes; Replay feeds such bytes to a bare runtime and hashes the result. The two scenes
 * have to be set up alike, with the tracked rig first and then a Clocked object. The remaining
 * tests damage those bytes or go through real files on disk.
 */
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;
using Velmar.Testing.Input;

namespace Velmar.Engine.Tests.Input;

public sealed class RecordingTests
{
    private static (ulong Hash, byte[] File) LiveRun()
    {
        var stream = new MemoryStream();
        var rig = new InputRig(build: (scene, _) => scene.CreateObject("Clocked").AddComponent<Clocked>());
        var recorder = new InputRecorder(stream, new Dictionary<string, string> { ["scene"] = "Test", ["seed"] = "1234" }, leaveOpen: true);
        rig.Input.Recorder = recorder;
        rig.Script.Press(Key.LeftShift);
        for (var i = 0; i < 40; i++)
        {
            // The offsets cycle through -3 to 3 and -2 to 2, and the wheel turns on frames 0, 11,
            // 22 and 33. With the changes at frames 10 and 20, the session covers hand moves,
            // looking, buttons, hand tracking and the stick.
            rig.Script.MoveMouse(i % 7 - 3, i % 5 - 2).Scroll(i % 11 == 0 ? 1 : 0);
            if (i == 10)
            {
                rig.Script.Release(Key.LeftShift).Tap(Key.Space).Press(MouseButton.Left);
            }

            if (i == 20)
            {
                rig.Script.Tap(Key.F2).Set(GamepadAxis.LeftX, 0.7f).Press(Key.Z);
            }

            rig.Step();
        }

        // The recording has to be finished before the bytes are taken, as a file without its
        // ending is refused. leaveOpen keeps the stream in the test's hands.
        recorder.Finish();
        return (PoseHash.Of(rig.Host.Scene), stream.ToArray());
    }

    // Replays on a bare runtime with the recorded timing, as the app does: the clock-driven object only matches when
    // the real clock is reproduced too.
    private static ulong Replay(InputReplay replay)
    {
        var clock = new ManualClock();
        // The seed is the value that LiveRun stores in the metadata.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1234, Clock = clock });
        XRInputSystem.Install(runtime, replay);
        runtime.Scenes.Register("Test", scene =>
        {
            TrackedRig.Build(scene);
            scene.CreateObject("Clocked").AddComponent<Clocked>();
        });
        var loaded = runtime.LoadSceneNow("Test");
        // RunNextFrame does the work and returns false when no recorded frame is left, so the body
        // stays empty.
        while (replay.RunNextFrame(runtime, clock))
        {
        }

        return PoseHash.Of(loaded);
    }

    private sealed class Clocked : Component
    {
        /// <summary>
        /// Puts both clocks into the position, so any difference in replayed timing changes the
        /// pose hash.
        /// </summary>
        protected internal override void OnUpdate() => Transform.LocalPosition = new System.Numerics.Vector3(Time.RealTime, Time.FrameTime, 0f);
    }

    [Fact]
    public void A_replay_of_a_recorded_session_reproduces_the_live_run_bit_for_bit()
    {
        var (live, file) = LiveRun();
        var replay = InputReplay.Read(file);
        Assert.Equal(40, replay.FrameCount);
        Assert.Equal("1234", replay.Metadata["seed"]);
        Assert.Equal(1f / 90f, replay.NextFrameSeconds, 6);
        Assert.Equal(live, Replay(replay));
        // A different session must give a different hash; without this check, a hash that ignored
        // the poses would pass the line above.
        Assert.NotEqual(live, Replay(InputReplay.Read(LiveRunWithout())));
    }

    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("foreign", "not a Velmar input recording")]
    [InlineData("newer", "format 9 is not supported")]
    [InlineData("flipped", "corrupt")]
    [InlineData("trailing", "corrupt")]
    [InlineData("empty", "not a Velmar input recording")]
    public void A_damaged_or_foreign_file_is_refused_with_a_one_line_reason(string damage, string reason)
    {
        var (_, file) = LiveRun();
        // Byte 8 is the low byte of the version, so 9 there reads as format 9. That edit also
        // upsets the hash, so the version has to be checked first to give its own message.
        // "flipped" changes a single bit in the middle, and "trailing" adds one byte after a
        // complete recording.
        var bytes = damage switch
        {
            "truncated" => file[..(file.Length / 2)],
            "foreign" => "PNG not an input file at all"u8.ToArray(),
            "newer" => Patch(file, 8, 9),
            "flipped" => Patch(file, file.Length / 2, (byte)(file[file.Length / 2] ^ 0x10)),
            "trailing" => [.. file, 0],
            _ => [],
        };
        var ex = Assert.Throws<InputReplayException>(() => InputReplay.Read(bytes, "x.vrec"));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_missing_file_and_a_file_from_disk_are_handled_by_load()
    {
        var dir = Directory.CreateTempSubdirectory("velmar-rec-");
        try
        {
            var missing = Path.Combine(dir.FullName, "none.vrec");
            Assert.Contains("no such file", Assert.Throws<InputReplayException>(() => InputReplay.Load(missing)).Message, StringComparison.Ordinal);

            var path = Path.Combine(dir.FullName, "run.vrec");
            // The using block closes the recorder before Load opens the path, so the file is
            // complete by then.
            using (var recorder = InputRecorder.Create(path))
            {
                var frame = new RawInputFrame();
                frame.Set(Key.A, RawButton.Held | RawButton.WentDown);
                recorder.Write(frame, 0.02f, 0.02);
            }

            var replay = InputReplay.Load(path);
            var sampled = new RawInputFrame();
            replay.Sample(sampled);
            Assert.Equal(RawButton.Held | RawButton.WentDown, sampled[Key.A]);
            Assert.True(replay.Finished);
            // Sampling past the end clears the frame, so a key held in the last recorded frame
            // does not stay down for good.
            replay.Sample(sampled);
            Assert.Equal(RawButton.None, sampled[Key.A]);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Records a plainer session for contrast: a steady mouse move, no keys, no metadata and no
    /// Clocked object, but the same 40 frames.
    /// </summary>
    private static byte[] LiveRunWithout()
    {
        var stream = new MemoryStream();
        var rig = new InputRig();
        using var recorder = new InputRecorder(stream, leaveOpen: true);
        rig.Input.Recorder = recorder;
        for (var i = 0; i < 40; i++)
        {
            rig.Script.MoveMouse(1f, 0f);
            rig.Step();
        }

        recorder.Finish();
        return stream.ToArray();
    }

    private static byte[] Patch(byte[] file, int at, byte value)
    {
        // Works on a copy, so the caller's recording stays intact.
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }
}
