using System.Globalization;

namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>Parses the note text of a <see cref="NoteTrack"/> into timed notes.</summary>
internal static class NoteParser
{
    /// <summary>A note (or chord) at a beat: MIDI pitches (none for a rest) and length in beats.</summary>
    public readonly record struct Note(double Beat, int[] Pitches, double Beats);

    /// <exception cref="FormatException">A token is not a note, chord or rest.</exception>
    public static List<Note> Parse(string text, int transpose)
    {
        var notes = new List<Note>();
        var beat = 0.0;
        foreach (var token in text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var pitchPart = colon < 0 ? token : token[..colon];
            var length = 1.0;
            if (colon >= 0 && (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out length) || length <= 0))
                throw new FormatException("bad note length in " + token);
            int[] pitches = pitchPart is "R" or "r"
                ? []
                : pitchPart.Split('+').Select(p => Midi(p, token) + transpose).ToArray();
            notes.Add(new Note(beat, pitches, length));
            beat += length;
        }
        return notes;
    }

    /// <summary>MIDI number of a pitch name such as "C4" (60), "F#3" or "Bb5".</summary>
    public static int Midi(string name, string token)
    {
        if (name.Length < 2)
            throw new FormatException("bad pitch in " + token);
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException("bad pitch in " + token),
        };
        var rest = name.AsSpan(1);
        if (rest[0] == '#') { semitone++; rest = rest[1..]; }
        else if (rest[0] == 'b') { semitone--; rest = rest[1..]; }
        if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 8)
            throw new FormatException("bad octave in " + token);
        return 12 * (octave + 1) + semitone;
    }
}
