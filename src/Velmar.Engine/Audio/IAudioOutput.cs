namespace Velmar.Engine.Audio;

/// <summary>
/// Where sound goes: the desktop's sound device, a recorder in tests, or nothing. The engine keeps its own playback
/// clocks and stops every non-looping voice when its clip has played through, so an output only starts, adjusts and
/// stops voices. Registered as a runtime service; without one the engine plays silently. Main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning at <paramref name="volume"/> (0 to 1) and
    /// <paramref name="pan"/> (−1 left to 1 right), repeating when <paramref name="loop"/>. Several voices of one clip
    /// may play at once.
    /// </summary>
    AudioVoice Play(AudioClip clip, float volume, float pan, bool loop);

    /// <summary>Changes a playing voice's volume and pan.</summary>
    void SetVolume(AudioVoice voice, float volume, float pan);

    /// <summary>Stops a voice; stopping one that already ended is harmless.</summary>
    void Stop(AudioVoice voice);
}
