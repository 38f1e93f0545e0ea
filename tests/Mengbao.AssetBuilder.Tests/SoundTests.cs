/*
 * Tests the path from a note sequence in JSON to playable audio. NoteParser turns note text into
 * timed pitches, Synthesizer renders a sequence to float samples, and WavFile or OggVorbisWriter
 * encodes them; AudioClip or WavFile then reads them back. WavStats measures level, clipping and
 * the step across the loop point. Small hand-made inputs cover the format and parsing rules, and
 * the repository's own sounds are rendered to check loudness, length and seamless looping.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Mengbao.AssetBuilder.Synthesis;
using Mengbao.Engine.Audio;

namespace Mengbao.AssetBuilder.Tests;

public class SoundTests
{
    /// <summary>
    /// The JSON names are lower case while the record's properties are capitalised, so exact
    /// matching would leave them unset.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    [Fact]
    public void WavHeaderDescribesMono16BitPcm()
    {
        var wav = WavFile.Write([0f, 0.5f, -0.5f, 1f, -1f, 2f], 22050);

        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size leaves out its own 8-byte chunk header.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        // Six samples of two bytes each.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var read = WavFile.ReadPcm16(wav)!.Value;
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767], read.Samples); // beyond full scale is clamped
    }

    [Theory]
    [InlineData(0, "truncated header")]
    [InlineData(1, "data chunk longer than the file")]
    [InlineData(2, "not PCM")]
    public void BrokenWavIsNotValid(int fault, string what)
    {
        var wav = WavFile.Write([0.1f, 0.2f], 8000);
        switch (fault)
        {
            // Twenty bytes end just before the format fields begin.
            case 0: wav = wav[..20]; break;
            // Offset 40 holds the data size; it now claims 1000 bytes where 4 follow.
            case 1: BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 1000); break;
            case 2: BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 3); break;
        }
        Assert.False(WavFile.LooksValid(wav), what);
    }

    [Fact]
    public void LoopIsExactlyItsBeatsLongAndWrapsItsTail()
    {
        // the last note rings past the end of the loop: its tail must come back at the start
        var sequence = new NoteSequence(120, new Dictionary<string, Instrument> { ["a"] = new("sine", Release: 0.4) },
            [new NoteTrack("a", "R:3 A4:1")], Loop: true, Beats: 4, SampleRate: 8000);

        // The note starts at beat 3, 1.5 s in, and is held until exactly 2 s, so its 0.4 s release
        // lies wholly beyond the end of the loop.
        var samples = Synthesizer.Render(sequence);
        Assert.Equal(16000, samples.Length); // 4 beats at 120 bpm = 2 s
        // The first 800 samples are 0.1 s of what is written as a rest, so any sound there must be
        // the wrapped tail.
        Assert.True(samples[..800].Max(Math.Abs) > 0.05f, "release tail wrapped onto the start");
        var stats = WavStats.Of(samples.Select(v => (short)(v * 32767)).ToArray(), 8000);
        // The jump from last to first sample may be at most half as large again as the steps
        // around it; a bigger one would be heard as a click.
        Assert.True(stats.SeamStep <= 1.5 * stats.StepNearSeam, stats.ToString());
    }

    /// <summary>
    /// In order: an instrument that is not defined, an unknown note letter, a length of zero, an
    /// unknown wave, a loop without its length in beats, and a sequence with no instruments or
    /// tracks.
    /// </summary>
    [Theory]
    [InlineData("""{ "tempo": 120, "instruments": { "a": {} }, "tracks": [ { "instrument": "b", "notes": "C4" } ] }""")]
    [InlineData("""{ "tempo": 120, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "H4:1" } ] }""")]
    [InlineData("""{ "tempo": 120, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4:0" } ] }""")]
    [InlineData("""{ "tempo": 120, "instruments": { "a": { "wave": "saw" } }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""")]
    [InlineData("""{ "tempo": 120, "loop": true, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""")]
    [InlineData("""{ "tempo": 120 }""")]
    public void MalformedSequenceIsAFormatError(string json)
    {
        // Each text is valid JSON and deserialises without complaint; the error must come from
        // Render.
        var sequence = JsonSerializer.Deserialize<NoteSequence>(json, Options)!;
        Assert.Throws<FormatException>(() => Synthesizer.Render(sequence));
    }

    /// <summary>
    /// An octave is 12 numbers with C4 at 60, so F#3 is 48 + 6 = 54 and Bb5 is 72 + 10 = 82.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    public void PitchNamesAreMidiNumbers(string name, int midi) => Assert.Equal(midi, NoteParser.Midi(name, name));

    [Fact]
    public void ChordsRestsAndBarsParse()
    {
        var notes = NoteParser.Parse("C4+E4+G4:2 | R:0.5 D5", 2);
        // The chord lasts 2 beats and the rest 0.5, so D5 starts at 2.5; the bar line takes no
        // time.
        Assert.Equal([0.0, 2.0, 2.5], notes.Select(n => n.Beat));
        // The second argument of Parse raises every pitch by two semitones: 60, 64 and 67 become
        // 62, 66 and 69.
        Assert.Equal([62, 66, 69], notes[0].Pitches);
        Assert.Empty(notes[1].Pitches);
        // A note written without a length lasts one beat.
        Assert.Equal(1.0, notes[2].Beats);
    }

    /// <summary>
    /// Finds the sounds on disk, so a new one is tested without a change here. Forward slashes keep
    /// the names the same on every system and let the folder check in the test match on Windows.
    /// </summary>
    public static TheoryData<string> SoundSources()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(Repository.Bundles, "sound"), "*.json", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(Repository.Bundles, path).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(SoundSources))]
    public void GameSoundsAreCleanAndMusicLoopsSeamlessly(string source)
    {
        var sequence = JsonSerializer.Deserialize<NoteSequence>(File.ReadAllBytes(Path.Combine(Repository.Bundles, source)), Options)!;
        var wav = WavFile.Write(Synthesizer.Render(sequence), sequence.SampleRate);
        var (rate, channels, samples) = WavFile.ReadPcm16(wav)!.Value;
        var stats = WavStats.Of(samples, rate);

        Assert.Equal(1, channels);
        Assert.Equal(0, stats.Clipped);
        Assert.InRange(stats.Peak, 0.4, 0.9);
        Assert.InRange(stats.Rms, 0.05, 0.3);
        if (source.StartsWith("sound/bg/", StringComparison.Ordinal))
        {
            Assert.True(sequence.Loop);
            Assert.InRange(stats.Seconds, 20, 40);
            // The small constant keeps a nearly silent seam from failing over 16-bit rounding,
            // where one step is about 3e-5.
            Assert.True(stats.SeamStep <= 1.5 * stats.StepNearSeam + 1e-4, stats.ToString());
        }
        else
        {
            Assert.False(sequence.Loop);
            Assert.InRange(stats.Seconds, 0.05, 2.5);
            // 100 of 32767 is about 0.3 percent of full scale, low enough to end without a click.
            Assert.True(Math.Abs(samples[^1]) < 100, "a one-shot fades out to silence");
        }
    }

    [Fact]
    public void MusicInOggVorbisKeepsItsLengthItsSeamAndItsSound()
    {
        var sequence = JsonSerializer.Deserialize<NoteSequence>(File.ReadAllBytes(Path.Combine(Repository.Bundles, "sound/bg/MainBgm.json")), Options)!;
        var rendered = Synthesizer.Render(sequence);
        var ogg = OggVorbisWriter.WriteLoop(rendered, sequence.SampleRate);
        var clip = AudioClip.FromBytes(ogg, "MainBgm");
        var decoded = clip.DecodeAll();

        Assert.True(clip.IsCompressed);
        Assert.Equal((sequence.SampleRate, 1), (clip.SampleRate, clip.Channels));
        // Sample exact, or the loop would drift against the beat.
        Assert.Equal(rendered.Length, decoded.Length);
        // The compressed music must be less than a fifth of the size of the same samples as WAV.
        Assert.True(ogg.Length * 5 < WavFile.Write(rendered, sequence.SampleRate).Length, $"{ogg.Length} bytes");
        var stats = WavStats.Of(decoded, clip.SampleRate);
        // The allowance is ten times that for WAV, since lossy coding shifts samples slightly on
        // both sides of the seam.
        Assert.True(stats.SeamStep <= 1.5 * stats.StepNearSeam + 1e-3, stats.ToString());
        double error = 0, signal = 0;
        for (var i = 0; i < decoded.Length; i++)
        {
            var d = decoded[i] / 32767.0 - rendered[i];
            error += d * d;
            signal += (double)rendered[i] * rendered[i];
        }
        // The energy of the error must stay below one percent of the signal's, which is -20 dB.
        Assert.True(error < signal * 0.01, $"noise {10 * Math.Log10(error / signal):F1} dB");
    }

    [Fact]
    public void A_compressed_clip_starts_over_exactly_on_rewind_and_a_broken_one_is_refused()
    {
        var tone = Enumerable.Range(0, 8000).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var ogg = OggVorbisWriter.WriteLoop(tone, 8000);
        var clip = AudioClip.FromBytes(ogg, "tone");
        using var decoder = clip.OpenDecoder();
        var first = new short[3000];
        var again = new short[3000];
        Assert.Equal(3000, decoder.Read(first));
        decoder.Rewind();
        Assert.Equal(3000, decoder.Read(again));
        // Equal samples show that nothing left over from the first read leaks into playback after
        // a rewind.
        Assert.Equal(first, again);

        // Three kinds of bad input must give the same exception: a stream cut short, the right
        // signature with junk behind it, and bytes of no known format.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(ogg[..40], "cut"));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("OggS and then nothing"u8.ToArray(), "junk"));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes([1, 2, 3, 4], "foreign"));
    }
}
