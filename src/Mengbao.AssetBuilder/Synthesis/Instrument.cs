namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>A voice of the synthesizer: wave shape, envelope (seconds) and level.</summary>
/// <param name="Wave">sine, triangle, square, soft, bell, pluck, kick, snare or hat.</param>
/// <param name="Attack">Rise time to full level.</param>
/// <param name="Decay">Time constant of the fall towards <paramref name="Sustain"/>.</param>
/// <param name="Sustain">Level held while the note is down, 0 to 1.</param>
/// <param name="Release">Fade after the note ends.</param>
/// <param name="Gain">Level of the voice in the mix.</param>
/// <param name="Vibrato">Pitch wobble depth as a fraction of the frequency (5.5 Hz).</param>
/// <param name="Cutoff">Low-pass corner in Hz (0 = none), softens bright waves.</param>
/// <param name="Legato">Part of a note's length that it is held, 0 to 1.</param>
internal sealed record Instrument(
    string Wave = "sine",
    double Attack = 0.01,
    double Decay = 0.2,
    double Sustain = 0.6,
    double Release = 0.15,
    double Gain = 0.5,
    double Vibrato = 0,
    double Cutoff = 0,
    double Legato = 0.9);
