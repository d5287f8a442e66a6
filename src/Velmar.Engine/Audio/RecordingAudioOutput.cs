namespace Velmar.Engine.Audio;

/// <summary>An output that plays nothing and records every call, for tests and headless runs.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> _events = [];
    private readonly Dictionary<AudioVoice, AudioEvent> _active = [];
    private long _next;

    /// <summary>Every call in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The voices started and not yet stopped, with their latest volume and pan.</summary>
    public IReadOnlyCollection<AudioEvent> ActiveVoices => _active.Values;

    /// <summary>The started voices in order.</summary>
    public IEnumerable<AudioEvent> Plays => _events.Where(e => e.Kind == AudioEventKind.Play);

    /// <inheritdoc />
    public AudioVoice Play(AudioClip clip, float volume, float pan, bool loop)
    {
        var voice = new AudioVoice(++_next);
        var e = new AudioEvent(AudioEventKind.Play, voice, clip, volume, pan, loop);
        _events.Add(e);
        _active[voice] = e;
        return voice;
    }

    /// <inheritdoc />
    public void SetVolume(AudioVoice voice, float volume, float pan)
    {
        if (_active.TryGetValue(voice, out var e))
        {
            _events.Add(e with { Kind = AudioEventKind.SetVolume, Volume = volume, Pan = pan });
            _active[voice] = e with { Volume = volume, Pan = pan };
        }
    }

    /// <inheritdoc />
    public void Stop(AudioVoice voice)
    {
        if (_active.Remove(voice, out var e))
        {
            _events.Add(e with { Kind = AudioEventKind.Stop });
        }
    }

    /// <summary>Forgets every recorded call (active voices stay active).</summary>
    public void ClearEvents() => _events.Clear();
}
