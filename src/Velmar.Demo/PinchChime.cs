using Velmar.Engine.Audio;
using Velmar.Rigs;

namespace Velmar.Demo;

/// <summary>
/// The demo scenes' pinch gesture: with hand tracking on, pinching thumb and index together on either hand writes
/// "Pinch: left hand" / "Pinch: right hand" to the log and plays a short chime from the hand-tracking node.
/// </summary>
public static class PinchChime
{
    /// <summary>The log line of a left-hand pinch.</summary>
    public const string LeftLine = "Pinch: left hand";

    /// <summary>The log line of a right-hand pinch.</summary>
    public const string RightLine = "Pinch: right hand";

    private static readonly AudioClip Chime = Synth.Tone("Pinch Chime", 1320f, 0.25f, Waveform.Sine, 0.35f, Envelope.Pluck, endFrequency: 1760f);

    /// <summary>Adds a pinch gesture to each hand of <paramref name="tracking"/>, logging and chiming when it starts.</summary>
    public static void Add(HandTrackingRig tracking)
    {
        ArgumentNullException.ThrowIfNull(tracking);
        var speaker = tracking.Root.SceneObject.AddComponent<AudioSource>();
        foreach (var left in (ReadOnlySpan<bool>)[true, false])
        {
            var gesture = tracking.AddPinch(left);
            var line = left ? LeftLine : RightLine;
            gesture.Pressed.AddPersistentListener(() =>
            {
                gesture.Log.Info(line, gesture);
                speaker.PlayOneShot(Chime);
            });
        }
    }
}
