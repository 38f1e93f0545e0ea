namespace Mengbao.Client.Platform.Voice;

/// <summary>
/// Decides per 20 ms frame whether the player is talking: the frame's level must reach
/// <see cref="ThresholdDbfs"/> to open, and the gate stays open for <see cref="HangoverFrames"/> quieter
/// frames so words are not cut between syllables. Only open frames are sent, so the other members'
/// "has audio" means someone is actually talking. One thread.
/// </summary>
public sealed class VoiceActivity
{
    /// <summary>Level (RMS, dB of full scale) at which a frame counts as speech; a quiet room is below -50.</summary>
    public const double ThresholdDbfs = -42;

    public const int HangoverFrames = 15;

    private static readonly double ThresholdSquare = Math.Pow(10, ThresholdDbfs / 10) * short.MaxValue * (double)short.MaxValue;

    private int quiet = HangoverFrames + 1;

    /// <summary>True when <paramref name="frame"/> should be sent.</summary>
    public bool IsActive(ReadOnlySpan<short> frame)
    {
        double sum = 0;
        foreach (var s in frame) sum += s * (double)s;
        if (frame.Length > 0 && sum / frame.Length >= ThresholdSquare) quiet = 0;
        else if (quiet <= HangoverFrames) quiet++;
        return quiet <= HangoverFrames;
    }

    /// <summary>Closes the gate (the microphone went off).</summary>
    public void Reset() => quiet = HangoverFrames + 1;
}
