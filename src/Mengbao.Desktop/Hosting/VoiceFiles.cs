using Mengbao.Engine.Audio;
using Mengbao.Engine.Platform;

namespace Mengbao.Desktop.Hosting;

/// <summary>
/// The voice audio of a run: the sound hardware, or the WAV files of <c>--voice-in</c> / <c>--voice-out</c>,
/// so the whole voice path runs on a machine without sound devices. The output file holds everything
/// voice chat played during the run, one room after another, and is written when the program quits.
/// </summary>
public static class VoiceFiles
{
    public static IVoiceAudio Audio(DesktopOptions options, IVoiceAudio hardware, ApplicationEvents application)
    {
        if (options.VoiceIn == null && options.VoiceOut == null) return hardware;
        WavVoiceSource? source = null;
        if (options.VoiceIn != null)
        {
            try
            {
                source = WavVoiceSource.FromFile(options.VoiceIn.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"--voice-in: {e.Message}; voice chat runs without a microphone");
            }
        }
        var audio = new WavVoiceAudio(source, withOutput: options.VoiceOut != null);
        if (options.VoiceOut is { } output) application.Quitting += () => Write(audio, output.FullName);
        return audio;
    }

    private static void Write(WavVoiceAudio audio, string path)
    {
        var played = audio.Sinks.SelectMany(s => s.Played()).Select(s => s / (float)short.MaxValue).ToArray();
        try
        {
            File.WriteAllBytes(path, WavFile.Write(played, audio.Sinks.Count > 0 ? audio.Sinks[0].SampleRate : 48000));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--voice-out: {e.Message}");
        }
    }
}
