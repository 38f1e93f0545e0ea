namespace Mengbao.Engine.Audio;

/// <summary>
/// A microphone delivering mono 16-bit samples at <see cref="SampleRate"/>. <see cref="TryStart"/>,
/// <see cref="Stop"/> and <see cref="IDisposable.Dispose"/> run on the main thread; <see cref="Read"/>
/// on any one other thread (the voice thread) and never blocks.
/// </summary>
public interface IVoiceCapture : IDisposable
{
    int SampleRate { get; }

    /// <summary>Starts capturing; false with the reason when the device refuses (access denied, unplugged).</summary>
    bool TryStart(out string? failure);

    /// <summary>Stops capturing; what is said meanwhile is not kept.</summary>
    void Stop();

    /// <summary>Copies up to <c>into.Length</c> samples captured since the last read; the count copied (0 when stopped).</summary>
    int Read(Span<short> into);
}
