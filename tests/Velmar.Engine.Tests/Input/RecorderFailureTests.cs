using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;

namespace Velmar.Engine.Tests.Input;

/// <summary>A recording whose place fills up mid-run must not throw into the frame or end the process.</summary>
public sealed class RecorderFailureTests
{
    [Fact]
    public void A_write_that_fails_mid_run_is_kept_as_the_failure_and_later_frames_are_dropped()
    {
        var stream = new FillingStream(capacity: 200);
        var recorder = new InputRecorder(stream, new Dictionary<string, string> { ["scene"] = "Test" });
        var frame = new RawInputFrame();
        for (var i = 0; i < 50; i++)
        {
            recorder.Write(frame, 1f / 90f, i / 90.0);
        }

        recorder.Dispose();

        Assert.IsType<IOException>(recorder.Failure);
        Assert.InRange(recorder.FrameCount, 1, 49);
        Assert.True(stream.Disposed);
    }

    [Fact]
    public void A_header_that_cannot_be_written_fails_at_creation()
    {
        Assert.Throws<IOException>(() => new InputRecorder(new FillingStream(capacity: 4)));
    }

    // A stream with room for a few bytes, like a disk that fills up.
    private sealed class FillingStream(int capacity) : MemoryStream
    {
        public bool Disposed { get; private set; }

        // A derived memory stream routes span writes through this one too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > capacity)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }

        public override void WriteByte(byte value) => Write([value], 0, 1);

        protected override void Dispose(bool disposing)
        {
            Disposed = true;
            base.Dispose(disposing);
        }
    }
}
