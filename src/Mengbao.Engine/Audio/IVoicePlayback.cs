namespace Mengbao.Engine.Audio;

/// <summary>
/// A mono 16-bit output at <see cref="SampleRate"/>. <see cref="Write"/> queues samples from any one
/// thread (the voice thread); <see cref="Pump"/>, <see cref="Paused"/> and <see cref="IDisposable.Dispose"/>
/// run on the main thread, <see cref="Pump"/> once a frame to move the queued samples to the device.
/// </summary>
public interface IVoicePlayback : IDisposable
{
    int SampleRate { get; }

    /// <summary>While true nothing is played; queued samples are dropped as they arrive.</summary>
    bool Paused { get; set; }

    /// <summary>Queues samples to play after those queued before.</summary>
    void Write(ReadOnlySpan<short> samples);

    /// <summary>Hands the queued samples to the device; main thread, once a frame.</summary>
    void Pump();
}
