using System.Buffers.Binary;
using Mengbao.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Mengbao.Engine.MonoGame.Audio;

/// <summary>
/// One MonoGame microphone (44.1 kHz mono on OpenAL). MonoGame polls it on the main thread and only counts
/// captured samples while a <see cref="Microphone.BufferReady"/> handler is attached, so one is; the voice
/// thread reads with <see cref="Read"/>, and a lock keeps a read away from a stop that closes the device.
/// </summary>
internal sealed class MicrophoneCapture : IVoiceCapture
{
    private readonly Microphone microphone;
    private readonly Lock gate = new();
    private byte[] bytes = [];

    public MicrophoneCapture(Microphone microphone)
    {
        this.microphone = microphone;
        microphone.BufferDuration = TimeSpan.FromMilliseconds(100);
        microphone.BufferReady += OnBufferReady;
    }

    public int SampleRate => microphone.SampleRate;

    public bool TryStart(out string? failure)
    {
        failure = null;
        lock (gate)
        {
            try
            {
                microphone.Start();
                return true;
            }
            catch (Exception e) when (e is NoMicrophoneConnectedException or InvalidOperationException)
            {
                failure = e.Message;
                return false;
            }
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            try
            {
                microphone.Stop();
            }
            catch (NoMicrophoneConnectedException)
            {
                // The device went away while capturing; it is closed either way.
            }
        }
    }

    public int Read(Span<short> into)
    {
        lock (gate)
        {
            if (microphone.State != MicrophoneState.Started) return 0;
            if (bytes.Length < into.Length * 2) bytes = new byte[into.Length * 2];
            int count;
            try
            {
                count = microphone.GetData(bytes, 0, into.Length * 2) / 2;
            }
            catch (NoMicrophoneConnectedException)
            {
                return 0;
            }
            for (var i = 0; i < count; i++) into[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2 * i));
            return count;
        }
    }

    public void Dispose()
    {
        Stop();
        microphone.BufferReady -= OnBufferReady;
    }

    private static void OnBufferReady(object? sender, EventArgs e) { }
}
