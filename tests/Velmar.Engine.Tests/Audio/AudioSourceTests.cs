/*
 * Checks how audio sources start, time and end their voices, using an output that records plays
 * instead of making sound. Load registers that output, then creates a listener and a speaker with
 * a clip of 45 frames, so step counts can be compared directly with the clip's length. Play
 * reaches the output at once, whereas playback time, volume changes and natural endings come with
 * stepping. One test leaves the output out to show that timing does not depend on it.
 */
using System.Numerics;
using Velmar.Engine.Audio;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioOutput _output = new();

    // Half a second at 90 samples per second: one sample per frame, so clip lengths read in frames.
    private static readonly AudioClip HalfSecond = new("beep", 90, 1, new float[45]);

    /// <summary>
    /// The optional callback runs inside scene loading, after the clip is assigned, so a test can
    /// set options or add components before the first frame.
    /// </summary>
    private AudioSource Load(Action<AudioSource>? configure = null)
    {
        _host.Runtime.SetService<IAudioOutput>(_output);
        AudioSource source = null!;
        _host.Load(scene =>
        {
            var listener = scene.CreateObject("Listener");
            // The camera is the sole component added to this object, and it stays at the default
            // pose, so a positive x lies on the right in the panning test.
            listener.AddComponent<Camera>();
            source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = HalfSecond;
            configure?.Invoke(source);
        });
        return source;
    }

    [Fact]
    public void Playback_time_runs_in_real_seconds_and_a_clip_that_played_through_stops()
    {
        var source = Load();
        // Half speed for game time; ten frames must still count as 10/90 s of playback.
        _host.Time.Scale = 0.5f;
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        var play = Assert.Single(_output.Plays);
        Assert.Same(HalfSecond, play.Clip);

        // Started between frames, the clip has played for the whole of the next frame.
        _host.Step(10);
        Assert.Equal(10f / 90f, source.PlaybackTime, 4);
        Assert.True(source.IsPlaying);

        // Brings the total to 44 of 45 frames, the last moment at which the clip is still playing.
        // The next single step ends it and resets the time to 0.
        _host.Step(34);
        Assert.True(source.IsPlaying);
        _host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Empty(_output.ActiveVoices);
    }

    /// <summary>
    /// Starts the source from within a frame's update, unlike a Play call made between steps.
    /// </summary>
    private sealed class PlayAtFrame : Component
    {
        public long frame = 3;

        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == frame)
            {
                GetComponent<AudioSource>()!.Play();
            }
        }
    }

    [Fact]
    public void A_clip_started_during_a_frame_counts_from_the_next_frame()
    {
        var source = Load(s => s.SceneObject.AddComponent<PlayAtFrame>());
        _host.Step(3);
        Assert.True(source.IsPlaying);
        // The starting frame contributes nothing, so a clip begun in the update of frame 3 first
        // advances in frame 4.
        Assert.Equal(0f, source.PlaybackTime);
        _host.Step(1);
        Assert.Equal(1f / 90f, source.PlaybackTime, 5);
    }

    [Fact]
    public void A_looping_clip_wraps_its_playback_time_and_plays_until_stopped()
    {
        var source = Load(s => s.Loop = true);
        source.Play();
        _host.Step(50);

        Assert.True(source.IsPlaying);
        // 50 frames played minus one full pass of 45 leaves 5.
        Assert.Equal(5f / 90f, source.PlaybackTime, 4);
        Assert.True(Assert.Single(_output.Plays).Loop);
        source.Stop();
        Assert.Empty(_output.ActiveVoices);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice_and_end_on_their_own()
    {
        var source = Load(s => s.Volume = 0.5f);
        source.Play();
        source.PlayOneShot(volumeScale: 0.5f);
        _host.Step(20);
        source.PlayOneShot();

        Assert.Equal(3, _output.ActiveVoices.Count);
        // In order of starting: the main voice at 0.5, the scaled shot at 0.5 × 0.5 = 0.25, and
        // the unscaled shot at the source's 0.5.
        Assert.Equal([0.5f, 0.25f, 0.5f], _output.Plays.Select(p => p.Volume));
        Assert.Equal(2, source.OneShotCount);

        // After 46 frames the first two voices have passed their 45, while the shot started at
        // frame 20 has played 26. IsPlaying covers the main voice alone, hence false here while
        // IsPlayingAny is true.
        _host.Step(26);
        Assert.Single(_output.ActiveVoices);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPlayingAny);
        _host.Step(20);
        Assert.Empty(_output.ActiveVoices);
    }

    [Fact]
    public void Volume_and_mute_changes_reach_playing_voices_and_disabling_stops_them()
    {
        var source = Load();
        source.Play();
        _host.Step(2);
        source.Volume = 0.25f;
        // The new volume is passed on to the running voice during a step, so it is read after one.
        _host.Step(1);
        Assert.Equal(0.25f, Assert.Single(_output.ActiveVoices).Volume);

        source.Mute = true;
        _host.Step(1);
        Assert.Equal(0f, Assert.Single(_output.ActiveVoices).Volume);

        source.Enabled = false;
        Assert.Empty(_output.ActiveVoices);
        Assert.False(source.IsPlaying);
        // A disabled source ignores Play: the record of plays still holds the one from the start.
        source.Play();
        Assert.Single(_output.Plays);
    }

    [Fact]
    public void A_clip_played_at_a_point_pans_toward_its_side_and_removes_its_emitter_when_done()
    {
        Load();
        var right = AudioSource.PlayClipAtPoint(_host.Scene, HalfSecond, new Vector3(3f, 0f, 0f), 0.8f);
        var left = AudioSource.PlayClipAtPoint(_host.Scene, HalfSecond, new Vector3(-3f, 0f, 0f), 0.8f);
        var plays = _output.Plays.ToArray();

        Assert.True(plays[0].Pan > 0.9f);
        Assert.True(plays[1].Pan < -0.9f);
        Assert.InRange(plays[0].Volume, 0.7f, 0.8f);

        // Two frames more than the clip's 45, leaving time for the emitters to be removed after
        // the sound has ended.
        _host.Step(47);
        Assert.False(right.SceneObject.Exists());
        Assert.False(left.SceneObject.Exists());
        Assert.Empty(_output.ActiveVoices);
    }

    [Fact]
    public void Without_an_output_sources_keep_time_silently()
    {
        AudioSource source = null!;
        _host.Load(scene => source = scene.CreateObject("Speaker").AddComponent<AudioSource>());
        source.Clip = HalfSecond;
        source.PlayOnAwake = true;
        // PlayOnAwake was set after the scene had loaded, so the source is switched off and on
        // again to make it take effect.
        source.Enabled = false;
        source.Enabled = true;
        _host.Step(10);

        Assert.True(source.IsPlaying);
        Assert.Equal(10f / 90f, source.PlaybackTime, 4);
    }
}
