/*
 * Turns note text and instrument settings into one buffer of mono samples. Render checks the
 * sequence, parses its tracks, fixes the buffer length and lets AddNote add the pitches one by one
 * into the shared mix, with Wave supplying the raw samples. ApplyEcho and then Normalise work on
 * the finished mix in place; their order matters, because the echo changes the peak that Normalise
 * sets. In a loop, notes and echo that run past the end are carried round to the start, while a
 * one-shot gets a buffer long enough for its last release.
 */
namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>Renders a <see cref="NoteSequence"/> to mono samples in [-1, 1].</summary>
internal static class Synthesizer
{
    /// <exception cref="FormatException">A track names an unknown instrument or wave, or a note is malformed.</exception>
    public static float[] Render(NoteSequence sequence)
    {
        if (sequence.Tracks is null || sequence.Instruments is null || sequence.Tracks.Count == 0)
            throw new FormatException("a sequence needs instruments and tracks");
        var rate = sequence.SampleRate;
        if (rate is < 8000 or > 48000 || sequence.Tempo <= 0)
            throw new FormatException("sample rate must be 8000-48000 and tempo positive");
        var secondsPerBeat = 60.0 / sequence.Tempo;
        // ToList makes parsing and instrument lookup happen here, so their errors come before any
        // rendering. An unknown wave name shows up later, when its first sample is computed.
        var tracks = sequence.Tracks.Select(t => (Track: t, Notes: NoteParser.Parse(t.Notes, t.Transpose),
            Voice: sequence.Instruments.TryGetValue(t.Instrument, out var i) ? i : throw new FormatException("unknown instrument " + t.Instrument))).ToList();

        var loopBeats = sequence.Loop ? sequence.Beats : 0;
        if (sequence.Loop && loopBeats <= 0)
            throw new FormatException("a loop needs its length in beats");
        // A loop is cut to its beats: 8 beats at tempo 120 and 22050 Hz are 8 * 0.5 * 22050 =
        // 88200 samples. A one-shot runs to the track that ends last, with its release and
        // ring-out.
        var length = sequence.Loop
            ? (int)Math.Round(loopBeats * secondsPerBeat * rate)
            : (int)Math.Ceiling(tracks.Max(t => (t.Track.Start + t.Notes.Sum(n => n.Beats)) * secondsPerBeat + t.Voice.Release + Tail(t.Voice)) * rate) + 1;
        var mix = new float[length];

        foreach (var (track, notes, voice) in tracks)
        {
            var trackBeats = notes.Sum(n => n.Beats);
            // Parsed lengths are positive, so zero means a track without tokens; going on would
            // divide by zero below.
            if (trackBeats <= 0)
                continue;
            // Rounds up so the loop is filled: a 6-beat track in a 16-beat loop gets 3 passes, the
            // third cut short at beat 16. A track starting at or after the loop's end gets none.
            var repeats = sequence.Loop ? (int)Math.Ceiling((loopBeats - track.Start) / trackBeats) : 1;
            for (var r = 0; r < repeats; r++)
            {
                foreach (var note in notes)
                {
                    var beat = track.Start + r * trackBeats + note.Beat;
                    // Notes are in beat order, so the rest of this pass lies past the end too. The
                    // small tolerance catches a start that rounding left just under the end and
                    // that would otherwise wrap onto sample 0.
                    if (sequence.Loop && beat >= loopBeats - 1e-9)
                        break;
                    var start = (int)Math.Round(beat * secondsPerBeat * rate);
                    var held = note.Beats * secondsPerBeat * voice.Legato;
                    // A rest has no pitches and so only takes up time. MIDI 69 is 440 Hz and 12
                    // semitones double it, so 81 gives 880 Hz.
                    foreach (var pitch in note.Pitches)
                        AddNote(mix, start, 440.0 * Math.Pow(2, (pitch - 69) / 12.0), held, voice, rate, sequence.Loop, Seed(pitch, start));
                }
            }
        }

        if (sequence.Echo is { } echo)
            ApplyEcho(mix, echo, rate, sequence.Loop);
        Normalise(mix, sequence.Peak);
        return mix;
    }

    /// <summary>
    /// Derived from the note itself so that rendering the same sequence again repeats the same
    /// noise; the overflow wraps harmlessly.
    /// </summary>
    private static int Seed(int pitch, int start) => unchecked(pitch * 7919 + start * 31);

    // Extra time after the release that percussive waves ring on.
    private static double Tail(Instrument voice) => voice.Wave is "bell" or "pluck" ? 0.3 : 0.0;

    /// <summary>
    /// Adds one pitch to the mix: the wave goes through the low-pass, then is scaled by envelope
    /// and gain. Times are in seconds from the note's start.
    /// </summary>
    private static void AddNote(float[] mix, int start, double frequency, double held, Instrument voice, int rate, bool wrap, int seed)
    {
        var total = (int)((held + Math.Max(voice.Release, 0.01) + Tail(voice)) * rate);
        // The lower limits on attack and release keep the divisions below off zero and soften the
        // clicks of an abrupt start or stop.
        var attack = Math.Max(voice.Attack, 0.004);
        var release = Math.Max(voice.Release, 0.01);
        // Coefficient of a one-pole low-pass: a Cutoff of 1000 at 22050 Hz gives about 0.25, so
        // the output moves a quarter of the way to the input per sample. With 1.0 the wave passes
        // unchanged.
        var alpha = voice.Cutoff > 0 ? 1 - Math.Exp(-2 * Math.PI * voice.Cutoff / rate) : 1.0;
        var random = new Random(seed);
        double phase = 0, filtered = 0, previousNoise = 0, releaseFrom = -1;
        for (var i = 0; i < total; i++)
        {
            var t = (double)i / rate;
            var level = t < attack ? t / attack : voice.Sustain + (1 - voice.Sustain) * Math.Exp(-(t - attack) / Math.Max(voice.Decay, 0.001));
            if (t >= held)
            {
                // Keeps the level reached at release, so a note let go during its attack fades
                // from there without a jump.
                if (releaseFrom < 0)
                    releaseFrom = level;
                level = releaseFrom * Math.Max(0, 1 - (t - held) / (release + Tail(voice)));
            }
            var f = frequency * (1 + voice.Vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.25));
            // Phase is summed per sample because vibrato changes the frequency; the vibrato itself
            // swells in over the first 0.25 s.
            phase += f / rate;
            var value = Wave(voice.Wave, phase, t, frequency, random, ref previousNoise);
            filtered += alpha * (value - filtered);
            var index = start + i;
            // The modulo also copes with a tail longer than the whole loop. In a one-shot,
            // rounding and the minimum release can pass the end of the buffer, hence the break.
            if (wrap)
                index %= mix.Length;
            else if (index >= mix.Length)
                break;
            mix[index] += (float)(filtered * level * voice.Gain);
        }
    }

    private static double Wave(string wave, double phase, double t, double frequency, Random random, ref double previousNoise)
    {
        // Position within the current cycle, 0 to 1. The bell uses the unwrapped phase instead,
        // because its factor 3.5 would jump at each cycle boundary; kick, snare and hat do not use
        // the note's pitch.
        var x = phase - Math.Floor(phase);
        switch (wave)
        {
            case "sine": return Math.Sin(2 * Math.PI * x);
            case "triangle": return 1 - 4 * Math.Abs(x - 0.5);
            case "square": return x < 0.5 ? 0.6 : -0.6;
            case "soft": return Math.Sin(2 * Math.PI * x) + 0.25 * Math.Sin(4 * Math.PI * x) + 0.08 * Math.Sin(6 * Math.PI * x);
            case "bell":
                return Math.Sin(2 * Math.PI * phase + 1.6 * Math.Exp(-t * 6) * Math.Sin(2 * Math.PI * phase * 3.5));
            case "pluck":
                var sum = 0.0;
                for (var k = 1; k <= 6; k++)
                    sum += Math.Exp(-t * 2.5 * k) / k * Math.Sin(2 * Math.PI * k * phase);
                return sum;
            case "kick":
                var sweep = 45 + 90 * Math.Exp(-t * 30);
                return Math.Sin(2 * Math.PI * sweep * t) * Math.Exp(-t * 12);
            case "snare":
                return (0.6 * (random.NextDouble() * 2 - 1) + 0.5 * Math.Sin(2 * Math.PI * 190 * t)) * Math.Exp(-t * 22);
            case "hat":
                var noise = random.NextDouble() * 2 - 1;
                // The difference between neighbouring noise values removes the low end;
                // previousNoise is kept by AddNote for the length of one note.
                var high = noise - previousNoise;
                previousNoise = noise;
                return 0.5 * high * Math.Exp(-t * 60);
            default: throw new FormatException("unknown wave " + wave);
        }
    }

    private static void ApplyEcho(float[] mix, Echo echo, int rate, bool loop)
    {
        // At least 1, so a sample does not feed on itself, and below the buffer length where
        // possible, so one added length brings a negative index back into range.
        var delay = Math.Clamp((int)(echo.Delay * rate), 1, Math.Max(1, mix.Length - 1));
        var wet = new float[mix.Length];
        // Around a loop the echo of the end lands on the start: going round a few times settles it.
        var passes = loop ? 4 : 1;
        // Each pass overwrites wet, and the wrapped reads at the start pick up the end left by the
        // pass before.
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < mix.Length; i++)
            {
                var j = i - delay;
                if (j < 0)
                {
                    if (!loop) continue;
                    j += mix.Length;
                }
                wet[i] = (float)(mix[j] * echo.Mix + wet[j] * echo.Feedback);
            }
        // Added only now, because the passes above must read the dry mix.
        for (var i = 0; i < mix.Length; i++)
            mix[i] += wet[i];
    }

    private static void Normalise(float[] mix, double peak)
    {
        var max = 0f;
        foreach (var v in mix)
            max = Math.Max(max, Math.Abs(v));
        // Silence has no peak to scale by and stays as it is.
        if (max <= 0)
            return;
        // Scales up as well as down: with a peak of 0.7, a maximum of 2.0 gives 0.35 and one of
        // 0.2 gives 3.5. The clamp keeps the result below full scale.
        var scale = (float)(Math.Clamp(peak, 0.05, 0.95) / max);
        for (var i = 0; i < mix.Length; i++)
            mix[i] *= scale;
    }
}
