namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>
/// The source of a sound: tempo, instruments and note tracks. A loop is exactly
/// <see cref="Beats"/> long and wraps the tails of its last notes onto its start, so it repeats
/// without a seam; a one-shot lasts until its last note has faded.
/// </summary>
internal sealed record NoteSequence(
    double Tempo,
    IReadOnlyDictionary<string, Instrument> Instruments,
    IReadOnlyList<NoteTrack> Tracks,
    bool Loop = false,
    double Beats = 0,
    int SampleRate = 22050,
    double Peak = 0.7,
    Echo? Echo = null);
