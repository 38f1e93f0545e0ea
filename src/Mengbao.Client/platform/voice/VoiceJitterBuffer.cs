using Mengbao.Protocol.Voice;

namespace Mengbao.Client.Platform.Voice;

/// <summary>
/// One speaker's frames between the network and the speaker. Frames arrive in any order (or not at all)
/// with their 16-bit sequence numbers; <see cref="Next"/> is called once per 20 ms and plays them in
/// order. A talk spurt starts playing once <see cref="StartDepth"/> frames are waiting, which absorbs that
/// much jitter; a frame still missing when its turn comes is recovered from the copy the next frame carries
/// (Opus in-band FEC) when that one is there, else concealed; a frame that comes after its turn
/// is dropped; when nothing arrives for <see cref="MaxConcealed"/> turns the spurt has ended. Latency is
/// kept low: more than <see cref="MaxDepth"/> waiting frames (a burst after a stall) skips ahead at once,
/// and more than <see cref="StartDepth"/> + 1 for <see cref="SlackTurns"/> turns in a row (a faster
/// sender's clock, a backlog a stall left) drops one frame. One thread.
/// </summary>
public sealed class VoiceJitterBuffer
{
    public const int StartDepth = 3;
    public const int MaxDepth = 8;
    public const int MaxConcealed = 3;
    public const int SlackTurns = 10;

    private const int Slots = 64;

    private readonly byte[][] frames = new byte[Slots][];
    private readonly int[] lengths = new int[Slots];
    private readonly ushort[] sequences = new ushort[Slots];
    private readonly bool[] present = new bool[Slots];
    private readonly VoiceDecoder decoder = new();
    private ushort next;
    private int waiting;
    private int concealedInRow;
    private int slack;

    public VoiceJitterBuffer()
    {
        for (var i = 0; i < Slots; i++) frames[i] = new byte[VoiceWire.MaxFrame];
    }

    /// <summary>True while a talk spurt is being played.</summary>
    public bool Playing { get; private set; }

    /// <summary>Takes one frame as it arrived.</summary>
    public void Add(ushort sequence, ReadOnlySpan<byte> frame)
    {
        if (frame.Length is 0 or > VoiceWire.MaxFrame) return;
        if (Playing)
        {
            var ahead = (short)(sequence - next);
            if (ahead < 0) return;
            if (ahead >= Slots)
            {
                // Far ahead of what plays: a new spurt after a long gap in the numbers.
                Restart();
                next = sequence;
            }
        }
        else if (waiting == 0 || (short)(sequence - next) < 0)
        {
            // Before a spurt plays, the earliest frame seen is where it begins.
            next = sequence;
        }
        var slot = sequence % Slots;
        if (present[slot] && sequences[slot] == sequence) return;
        if (!present[slot]) waiting++;
        present[slot] = true;
        sequences[slot] = sequence;
        lengths[slot] = frame.Length;
        frame.CopyTo(frames[slot]);
    }

    /// <summary>The next 20 ms into <paramref name="pcm"/>: true when it holds sound (decoded or concealed), false when the speaker is silent.</summary>
    public bool Next(Span<short> pcm)
    {
        if (!Playing)
        {
            if (waiting < StartDepth) return false;
            Playing = true;
            concealedInRow = 0;
        }
        while (waiting > MaxDepth) Skip();
        slack = waiting > StartDepth + 1 ? slack + 1 : 0;
        if (slack >= SlackTurns)
        {
            Skip();
            slack = 0;
        }
        var slot = next % Slots;
        if (present[slot] && sequences[slot] == next)
        {
            decoder.Decode(frames[slot].AsSpan(0, lengths[slot]), pcm);
            present[slot] = false;
            waiting--;
            concealedInRow = 0;
        }
        else if (waiting == 0 && ++concealedInRow > MaxConcealed)
        {
            Restart();
            return false;
        }
        else
        {
            var following = (ushort)(next + 1) % Slots;
            if (present[following] && sequences[following] == (ushort)(next + 1)) decoder.Recover(frames[following].AsSpan(0, lengths[following]), pcm);
            else decoder.Conceal(pcm);
        }
        next++;
        return true;
    }

    // Drops the frame due now (or its gap) to catch up.
    private void Skip()
    {
        var slot = next % Slots;
        if (present[slot] && sequences[slot] == next)
        {
            present[slot] = false;
            waiting--;
        }
        next++;
    }

    private void Restart()
    {
        Array.Clear(present);
        waiting = 0;
        Playing = false;
        concealedInRow = 0;
        slack = 0;
        decoder.Reset();
    }
}
