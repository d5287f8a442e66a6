namespace Velmar.Engine.Audio;

/// <summary>What happened to a voice on a <see cref="RecordingAudioOutput"/>.</summary>
public enum AudioEventKind
{
    /// <summary>A voice started.</summary>
    Play,

    /// <summary>A voice's volume or pan changed.</summary>
    SetVolume,

    /// <summary>A voice stopped.</summary>
    Stop,
}
