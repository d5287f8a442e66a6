/*
 * Checks how impact speed, filters and cool-downs decide what HandCollisionHaptics,
 * GrabbableCollisionHaptics and CollisionSound give out, and how ImpactSoundMixer bounds the
 * summed sound. Where speed matters, a body really flies into a wall or floor; where only filters
 * or cool-downs matter, Strike delivers a contact directly. Pulses end up in a list through
 * PulseRecorder, and sounds in the RecordingAudioOutput from SoundHost. Tests of the components
 * first wait out the start-up second, usually with Step(100). MixedPeak adds the recorded voices
 * up to judge clipping.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Physics;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests.Feedback;

/// <summary>Impacts vibrate the hand's controller and play sounds as strong as the impact speed, with cool-downs.</summary>
public sealed class ImpactFeedbackTests
{
    [Theory]
    [InlineData(0.3f, 0.3f, 0.12f)]   // duration 0.3, amplitude 0.15 × 0.8
    [InlineData(1f, 0.5f, 0.4f)]      // duration curve 1, cut to maxDuration
    [InlineData(2f, 0.5f, 0.8f)]      // both curves saturated
    public void A_hand_striking_a_wall_sends_one_pulse_scaled_by_the_speed(float speed, float duration, float amplitude)
    {
        var f = HandAtWall(out var pulses);
        f.Step(100); // past the start-up second
        f.Body.Velocity = new Vector3(0f, 0f, speed);
        // At speed 0.3 the 10 cm gap takes about 0.33 s, or 30 frames, well inside the limit of
        // 120.
        f.Host.RunUntil(() => pulses.Count > 0, 120);

        var pulse = Assert.Single(pulses);
        Assert.Equal(duration, pulse.Duration, 0.02f);
        Assert.Equal(amplitude, pulse.Amplitude, 0.02f);
        Assert.Equal(10f, pulse.Frequency);
    }

    // Contacts delivered at the given frames (90 per second, the component starts at frame 1); which ones pulse.
    [Theory]
    [InlineData(new[] { 50, 95 }, new[] { 95 })]                   // the first second blocks
    [InlineData(new[] { 100, 109, 123 }, new[] { 100, 123 })]      // 0.1 s after: blocked; 0.25 s after: plays
    [InlineData(new[] { 100, 115, 120, 135 }, new[] { 100, 120 })] // a blocked contact does not restart the cool-down
    public void Cool_downs_block_contacts_after_start_and_after_each_pulse(int[] contactFrames, int[] pulsingFrames)
    {
        // The third case brackets the cool-down: frame 115 comes 15 frames (0.17 s) after the
        // pulse and is blocked, frame 120 comes 20 frames (0.22 s) after it and plays. Had 115
        // restarted the wait, 120 would be only 5 frames into it.
        var f = HandAtWall(out var pulses);
        var wall = f.Scene.Find("Wall")!.GetComponent<Collider>()!;
        var played = new List<int>();
        for (var frame = 1; frame <= contactFrames.Max(); frame++)
        {
            f.Step();
            if (contactFrames.Contains(frame))
            {
                var before = pulses.Count;
                Strike(f.Hand, wall);
                if (pulses.Count > before)
                {
                    played.Add(frame);
                }
            }
        }

        Assert.Equal(pulsingFrames, played);
    }

    [Theory]
    [InlineData("other layer")]
    [InlineData("massless body")]
    [InlineData("switched off")]
    public void Filtered_contacts_give_nothing_and_do_not_restart_the_cool_down(string filter)
    {
        var f = HandAtWall(out var pulses);
        var haptics = f.Hand.GetComponent<HandCollisionHaptics>()!;
        var wall = f.Scene.Find("Wall")!;
        switch (filter)
        {
            case "other layer":
                wall.Layer = 5;
                haptics.collisionTriggers = LayerMask.All.Without(5);
                break;
            case "massless body":
                var body = wall.AddComponent<RigidBody>();
                body.Mass = 0f;
                body.IsKinematic = true;
                break;
            default:
                haptics.Enabled = false;
                break;
        }

        f.Step(100);
        Strike(f.Hand, wall.GetComponent<Collider>()!);
        Assert.Empty(pulses);
        // A contact that passed would leave canPlay false, so true shows that the filter acts
        // before the cool-down begins.
        Assert.True(haptics.canPlay);
    }

    [Fact]
    public void Switching_off_during_a_cool_down_and_on_again_plays_again_after_a_fresh_cool_down()
    {
        var f = HandAtWall(out var pulses);
        var haptics = f.Hand.GetComponent<HandCollisionHaptics>()!;
        var wall = f.Scene.Find("Wall")!.GetComponent<Collider>()!;
        f.Step(100);
        Strike(f.Hand, wall);
        haptics.Enabled = false;
        // 30 frames are 0.33 s, longer than the cool-down, yet canPlay stays false while the
        // component is off. Once it is on again, 20 frames (0.22 s) are enough for the next strike
        // to count.
        f.Step(30);
        Assert.False(haptics.canPlay);
        haptics.Enabled = true;
        f.Step(20);
        Strike(f.Hand, wall);
        Assert.Equal(2, pulses.Count);
    }

    [Fact]
    public void A_held_object_striking_vibrates_the_holding_hand_and_a_free_one_only_starts_its_cool_down()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.06f));
            box.SceneObject.AddComponent<GrabbableCollisionHaptics>();
            HandFixture.Wall(s, new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 0.1f));
        });
        var pulses = Record(f.Hand);
        var haptics = box.GetComponent<GrabbableCollisionHaptics>()!;
        var wall = f.Scene.Find("Wall")!.GetComponent<Collider>()!;
        f.Step(100);
        Strike(box.SceneObject, box.GetComponent<Collider>()!, wall);
        // No hand holds the box, so there is nothing to vibrate, but the contact still uses up
        // canPlay.
        Assert.Empty(pulses);
        Assert.False(haptics.canPlay);

        f.Hold(box);
        f.Step(30);
        Strike(box.SceneObject, box.GetComponent<Collider>()!, wall);
        Assert.Single(pulses);
    }

    /// <summary>
    /// The first two rows are 0.4 times the speed. At 4 the same factor would give 1.6, but the
    /// volume levels off at 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1f, 0.4f)]
    [InlineData(4f, 0.8f)]
    public void An_object_striking_plays_its_clip_once_as_loud_as_the_speed_says(float speed, float volume)
    {
        var (host, output) = SoundHost();
        host.Load(scene => Falling(scene, "Ball", new Vector3(0f, 1f, 0f), ImpactClips.Glass, gravity: false));
        var body = host.Scene.Find("Ball")!.GetComponent<RigidBody>()!;
        host.Step(100);
        body.Velocity = new Vector3(0f, -speed, 0f);
        // The floor's top is at y = 0 and the 8 cm box starts at y = 1, so it has 0.96 to go. At
        // speed 0.5 that takes 1.92 s, about 173 frames, inside the limit of 200.
        host.RunUntil(() => output.Plays.Any(), 200);
        host.Step(5);

        var play = Assert.Single(output.Plays);
        Assert.Same(ImpactClips.Glass, play.Clip);
        Assert.Equal(volume, play.Volume, 0.02f);
    }

    [Fact]
    public void Without_any_clip_nothing_plays_yet_the_cool_down_runs_and_it_is_reported_once()
    {
        var (host, output) = SoundHost();
        host.Load(scene => Falling(scene, "Ball", new Vector3(0f, 0.3f, 0f), clip: null, gravity: true));
        var sound = host.Scene.FindComponents<CollisionSound>()[0];
        host.Step(100);
        var log = host.Log.Errors.Select(e => e.Message).Where(m => m.StartsWith("VELMAR: ", StringComparison.Ordinal)).ToList();
        Assert.Single(log, m => m.Contains("no clip", StringComparison.Ordinal));

        Strike(sound.SceneObject, sound.GetComponent<Collider>()!, host.Scene.Find("Floor")!.GetComponent<Collider>()!);
        Assert.False(sound.canPlaySound);
        Assert.Empty(output.Plays);
        host.Step(30);
        Assert.True(sound.canPlaySound);
        Assert.Single(host.Log.Errors, e => e.Message.Contains("no clip", StringComparison.Ordinal));
    }

    /// <summary>
    /// The false row is the control: with the bounds lifted the same crash must clip, which shows
    /// that MixedPeak can see clipping and that the true row passes because of the mixer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shelf_of_30_objects_knocked_down_at_once_never_clips(bool limited)
    {
        var (host, output) = SoundHost();
        host.Load(scene =>
        {
            for (var i = 0; i < 30; i++)
            {
                var clip = ImpactClips.For((ImpactMaterial)(i % 4));
                // The 8 cm blocks are spaced 12 cm apart, which leaves 4 cm between neighbours.
                // Their heights cycle through 1.50, 1.51 and 1.52, so they land close together but
                // not all in one instant.
                Falling(scene, $"Block {i}", new Vector3((i - 15) * 0.12f, 1.5f + (i % 3) * 0.01f, 0f), clip, gravity: false);
            }
        });
        if (!limited)
        {
            // The same crash with the mixer's bounds lifted: the check below must see the clipping.
            host.Do(() => (ImpactSoundMixer.Of(host.Scene).Headroom, ImpactSoundMixer.Of(host.Scene).MaxVoices) = (1000f, 1000));
        }

        host.Step(100);
        foreach (var body in host.Scene.FindComponents<RigidBody>())
        {
            // Gravity stays off until now, so that the blocks hang still while the start-up second
            // passes.
            body.UseGravity = true;
            body.Velocity = new Vector3(0f, -0.1f, 0f); // wakes it
        }

        var events = new List<(AudioEvent Event, int Frame)>();
        var maxVoices = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            var before = output.Events.Count;
            host.Step();
            // Tags the events of this step with its frame, which MixedPeak needs to place them in
            // time.
            events.AddRange(output.Events.Skip(before).Select(e => (e, frame)));
            maxVoices = Math.Max(maxVoices, output.ActiveVoices.Count);
        }

        var plays = events.Count(e => e.Event.Kind == AudioEventKind.Play);
        var peak = MixedPeak(events, host.FrameRate);
        if (limited)
        {
            Assert.True(plays >= 12, $"only {plays} impacts were heard");
            Assert.True(peak <= 1f, $"the mixed impacts peak at {peak:0.00}");
            Assert.True(maxVoices <= 16, $"{maxVoices} voices at once");
        }
        else
        {
            Assert.Equal(30, plays);
            Assert.True(peak > 1.5f, $"the unlimited crash peaks at only {peak:0.00}");
        }
    }

    [Fact]
    public void The_mixer_turns_sounding_impacts_down_together_and_gives_the_volume_back_once_they_rang_out()
    {
        var (host, output) = SoundHost();
        host.Load(scene =>
        {
            foreach (var name in (string[])["A", "B", "C"])
            {
                scene.CreateObject(name).AddComponent<AudioSource>();
            }
        });
        host.Step();
        var (a, b, c) = (Source(host, "A"), Source(host, "B"), Source(host, "C"));
        var mixer = host.Do(() => ImpactSoundMixer.Of(host.Scene))!;
        var peak = mixer.TailPeaks(ImpactClips.Metal)[0];
        // The range keeps the test meaningful: one voice at full volume stays under 1, while two
        // together reach or exceed it.
        Assert.InRange(peak, 0.5f, 0.9f);

        Assert.Equal(1f, mixer.PlayOneShot(a, ImpactClips.Metal, 1f));
        // Two equal voices share a ceiling of 1: with a peak of 0.8 they would add up to 1.6, so
        // each gets 1 / 1.6 = 0.625. The one already sounding is lowered too.
        var shared = 1f / (2f * peak);
        Assert.Equal(shared, mixer.PlayOneShot(b, ImpactClips.Metal, 1f), 0.001f);
        Assert.Equal(shared, a.Volume, 0.001f);
        host.Step();
        Assert.All(output.ActiveVoices, v => Assert.Equal(shared, v.Volume, 0.001f));

        // After 1.2 s both metal clips have rung out, so only the wood is counted and nothing
        // needs turning down.
        host.RunFor(1.2f);
        Assert.Equal(1f, mixer.PlayOneShot(c, ImpactClips.Wood, 1f));
        Assert.Equal((1f, 1f), (a.Volume, b.Volume));
        Assert.Equal(1, mixer.VoiceCount);
    }

    private static AudioSource Source(HeadlessHost host, string name) => host.Scene.Find(name)!.GetComponent<AudioSource>()!;

    private sealed record Pulse(float Duration, float Amplitude, float Frequency);

    /// <summary>
    /// Takes the place of the hand's haptic link; returning true reports each pulse as sent.
    /// </summary>
    private sealed class PulseRecorder(List<Pulse> pulses) : IHandHaptics
    {
        public bool TryHapticImpulse(float duration, float amplitude, float frequency)
        {
            pulses.Add(new Pulse(duration, amplitude, frequency));
            return true;
        }
    }

    private static List<Pulse> Record(Hand hand)
    {
        var pulses = new List<Pulse>();
        hand.hapticLink = new PulseRecorder(pulses);
        return pulses;
    }

    // A hand with impact haptics 10 cm before a wall, left to coast: no drive, no drag.
    private static HandFixture HandAtWall(out List<Pulse> pulses)
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
            HandFixture.Wall(s, new Vector3(0f, 1f, 0.4f), new Vector3(1f, 1f, 0.1f)), hand => hand.SceneObject.AddComponent<HandCollisionHaptics>());
        // With movement off and no drag the hand keeps the velocity a test gives it, so it meets
        // the wall at that speed.
        f.Hand.enableMovement = false;
        f.Body.Drag = 0f;
        f.Body.AngularDrag = 0f;
        pulses = Record(f.Hand);
        return f;
    }

    // A contact beginning as the physics would deliver it (relative speed 0: only the filters and cool-down matter).
    private static void Strike(Hand hand, Collider other) => Strike(hand.SceneObject, hand.handColliders[0], other);

    /// <summary>
    /// Nothing has to move for this contact, so a test can choose the exact frame in which it
    /// happens.
    /// </summary>
    private static void Strike(SceneObject target, Collider own, Collider other) =>
        target.Scene.Runtime.Guard(() => ComponentCallbacks.ContactBegin(target, new Contact(own, other)), null);

    private static (HeadlessHost Host, RecordingAudioOutput Output) SoundHost()
    {
        var output = new RecordingAudioOutput();
        var host = new HeadlessHost(configure: runtime => runtime.SetService<IAudioOutput>(output));
        return (host, output);
    }

    private static void Falling(Scene scene, string name, Vector3 at, AudioClip? clip, bool gravity)
    {
        // The first call names the layers and builds one Floor, which later calls find by name, so
        // 30 blocks share it. Its centre at -0.5 and height of 1 put the top at y = 0.
        if (scene.Find("Floor") is null)
        {
            HandFixture.NameLayers(scene);
            HandFixture.Wall(scene, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)).Name = "Floor";
        }

        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.08f);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 0.3f;
        body.UseGravity = gravity;
        var source = obj.AddComponent<AudioSource>();
        var sound = obj.AddComponent<CollisionSound>();
        sound.source = source;
        sound.clip = clip;
    }

    // The recorded voices summed sample by sample, each from the frame it started and at the volume last sent to it:
    // the loudest absolute sample.
    private static float MixedPeak(List<(AudioEvent Event, int Frame)> events, float frameRate)
    {
        var plays = events.Where(e => e.Event.Kind == AudioEventKind.Play).ToList();
        if (plays.Count == 0)
        {
            return 0f;
        }

        // The first clip's rate serves for the whole mix, so the clips must share it. At turns a
        // frame into a sample index: with 48000 samples and 90 frames per second, frame 3 starts
        // at sample 1600.
        var rate = plays[0].Event.Clip!.SampleRate;
        int At(int frame) => (int)(frame * rate / frameRate);
        // Long enough for the voice that ends last, which keeps offset + i in range as long as a
        // clip has one sample per audio frame.
        var mix = new float[plays.Max(p => At(p.Frame) + p.Event.Clip!.FrameCount)];
        foreach (var (play, frame) in plays)
        {
            // The Play event is in this list too and sets the starting volume. Stop events are
            // left out, so a clip stopped early is still summed to its end.
            var changes = events.Where(e => e.Event.Voice == play.Voice && e.Event.Kind != AudioEventKind.Stop).ToList();
            var samples = play.Clip!.Samples;
            var offset = At(frame);
            var change = 0;
            var volume = play.Volume;
            for (var i = 0; i < samples.Length; i++)
            {
                // Applies each change due by this sample; if several fall on one frame, the last
                // recorded wins. This relies on the events being in frame order, as the caller
                // collects them.
                while (change < changes.Count && At(changes[change].Frame) <= offset + i)
                {
                    volume = changes[change++].Event.Volume;
                }

                mix[offset + i] += samples[i] * volume;
            }
        }

        // Absolute values, because a deep negative swing clips just as a high positive one does.
        return mix.Max(MathF.Abs);
    }
}
