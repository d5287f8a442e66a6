/*
 * Loads the feedback stations' scene with a recording audio output, checks its wiring, then throws
 * the whole shelf forward and watches the sound. The output is set as a service while the host is
 * configured, before the scene loads.
 */
using System.Numerics;
using Velmar.Demo.Reach;
using Velmar.Engine.Audio;
using Velmar.Engine.Physics;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests.Feedback;

/// <summary>The feedback stations build cleanly, give every hand impact haptics, and the shelf's crash stays mixed.</summary>
public sealed class FeedbackStationsTests
{
    [Fact]
    public void The_room_builds_without_faults_and_the_shelf_knocked_down_sounds_within_the_voice_limit()
    {
        var output = new RecordingAudioOutput();
        var host = new HeadlessHost(configure: runtime => runtime.SetService<IAudioOutput>(output));
        host.Load(FeedbackStations.BuildScene);
        host.Step(100);
        Assert.Empty(host.Log.Errors);
        Assert.All(host.Scene.FindComponents<Hand>(), hand => Assert.NotNull(hand.GetComponent<HandCollisionHaptics>()));
        Assert.Equal(FeedbackStations.ShelfBlocks, host.Scene.FindComponents<CollisionSound>().Count(s => s.Name.StartsWith("Shelf Block", StringComparison.Ordinal)));

        // A sweep along the shelf: every block pushed toward the player at once.
        foreach (var sound in host.Scene.FindComponents<CollisionSound>().Where(s => s.Name.StartsWith("Shelf Block", StringComparison.Ordinal)))
        {
            // The blocks get the same velocity between two frames, so that their impacts crowd
            // together.
            sound.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0.5f, -1.5f);
        }

        var most = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            // Voices come and go, so the count is taken after each of the 120 frames and the
            // highest kept.
            most = Math.Max(most, output.ActiveVoices.Count);
        }

        // The lower bounds make a silent crash fail too.
        Assert.InRange(output.Plays.Count(), 10, 1000);
        Assert.InRange(most, 1, 16);
        Assert.Empty(host.Log.Errors);
    }
}
