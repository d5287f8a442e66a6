namespace Velmar.Engine.Audio;

/// <summary>One recorded output call.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioVoice Voice, AudioClip? Clip, float Volume, float Pan, bool Loop);
