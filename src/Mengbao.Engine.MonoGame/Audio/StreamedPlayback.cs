using System.Runtime.InteropServices;
using Mengbao.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Mengbao.Engine.MonoGame.Audio;

/// <summary>
/// Plays a compressed clip while it is decoded: a quarter of a second at a time goes through one reused
/// buffer into the output queue (OpenAL copies it), a few pieces ahead, and a loop starts the decoder over.
/// MonoGame asks for more from its frame update, on the main thread, so nothing is allocated per piece.
/// </summary>
internal sealed class StreamedPlayback : IDisposable
{
    private const float PieceSeconds = 0.25f;
    private const int PiecesAhead = 3;

    private readonly AudioDecoder decoder;
    private readonly short[] samples;
    private readonly byte[] bytes;
    private readonly bool loop;
    private bool ended;

    public StreamedPlayback(AudioClip clip, bool loop)
    {
        this.loop = loop;
        decoder = clip.OpenDecoder();
        Instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        samples = new short[Math.Max(1, (int)(clip.SampleRate * PieceSeconds)) * clip.Channels];
        bytes = new byte[samples.Length * 2];
        Instance.BufferNeeded += (_, _) => Fill();
    }

    public DynamicSoundEffectInstance Instance { get; }

    /// <summary>False once a clip that does not loop has played to its end.</summary>
    public bool IsPlaying => Instance.State != SoundState.Stopped && !(ended && Instance.PendingBufferCount == 0);

    public void Play()
    {
        Fill();
        Instance.Play();
    }

    public void Dispose()
    {
        Instance.Stop();
        Instance.Dispose();
        decoder.Dispose();
    }

    private void Fill()
    {
        while (!ended && Instance.PendingBufferCount < PiecesAhead)
        {
            var count = ReadPiece();
            if (count == 0)
            {
                ended = true;
                return;
            }
            MemoryMarshal.AsBytes(samples.AsSpan(0, count)).CopyTo(bytes);
            Instance.SubmitBuffer(bytes, 0, count * 2);
        }
    }

    private int ReadPiece()
    {
        var count = decoder.Read(samples);
        if (count == samples.Length || !loop) return count;
        // The end of a loop: go on from its start in the same piece, so the seam has no gap.
        decoder.Rewind();
        var more = decoder.Read(samples.AsSpan(count));
        return count + more;
    }
}
