namespace Velmar.Engine.Audio;

/// <summary>A handle to one playing instance of a clip on an <see cref="IAudioOutput"/>.</summary>
public readonly record struct AudioVoice(long Id)
{
    /// <summary>No voice.</summary>
    public static AudioVoice None => default;

    /// <summary>True for a real voice.</summary>
    public bool IsValid => Id != 0;
}
