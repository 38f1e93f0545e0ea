namespace Mengbao.Engine.Audio;

/// <summary>One call a <see cref="RecordingAudioDevice"/> saw: what happened, on which source, with which clip.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, IAudioSource? Source, string? ClipName, float Value = 0f);
