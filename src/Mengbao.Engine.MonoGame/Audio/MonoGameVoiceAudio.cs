using Mengbao.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Mengbao.Engine.MonoGame.Audio;

/// <summary>
/// Voice audio on MonoGame's OpenAL: the default <see cref="Microphone"/> and a
/// <see cref="DynamicSoundEffectInstance"/>. Either fails softly (null and a reason) when the machine has
/// no microphone, refuses it, or has no audio output. Main thread.
/// </summary>
public sealed class MonoGameVoiceAudio(bool outputAvailable) : IVoiceAudio
{
    public IVoiceCapture? OpenCapture(out string? failure)
    {
        try
        {
            var microphone = Microphone.Default;
            failure = microphone is null ? "no microphone was found" : null;
            return microphone is null ? null : new MicrophoneCapture(microphone);
        }
        catch (Exception e) when (e is NoAudioHardwareException or NoMicrophoneConnectedException or DllNotFoundException
                                      or TypeInitializationException or InvalidOperationException)
        {
            failure = e.GetBaseException().Message;
            return null;
        }
    }

    public IVoicePlayback? OpenPlayback(int sampleRate, out string? failure)
    {
        if (!outputAvailable)
        {
            failure = "no audio output";
            return null;
        }
        try
        {
            failure = null;
            return new DynamicVoicePlayback(sampleRate);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or ArgumentException or InvalidOperationException)
        {
            failure = e.GetBaseException().Message;
            return null;
        }
    }
}
