namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>
/// One line of notes for one instrument. Notes are tokens "PITCH:BEATS" ("C5:1", "F#4:0.5",
/// "Bb3:2"), chords "C4+E4+G4:2", rests "R:1"; "|" marks bars and is ignored; a missing ":BEATS" is 1.
/// In a loop, a track shorter than the loop repeats until the loop is full.
/// </summary>
/// <param name="Instrument">Name of an instrument of the sequence.</param>
/// <param name="Notes">The note text.</param>
/// <param name="Transpose">Semitones added to every pitch.</param>
/// <param name="Start">Beats of silence before the track begins.</param>
internal sealed record NoteTrack(string Instrument, string Notes, int Transpose = 0, double Start = 0);
