using Mengbao.Engine.Audio;
using Mengbao.Engine.Input;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.MonoGame;

/// <summary>
/// What the window offers the game once its graphics device exists: textures, text metrics, audio, the
/// OS text input, the clipboard and screenshots. Handed to the start function of <see cref="GameWindowHost"/>.
/// <see cref="Screenshot"/> draws the current state of the game into the back buffer and writes it as a
/// PNG to the given path, returning null or why it could not (main thread, between frames).
/// </summary>
public sealed record BackendServices(
    ITextureFactory Textures,
    ITextMeasurer TextMeasurer,
    IAudioDevice Audio,
    ITextInputControl TextInput,
    IClipboard Clipboard,
    Func<string, string?> Screenshot)
{
    /// <summary>Why sound is unavailable (null when <see cref="IAudioDevice.IsAvailable"/>).</summary>
    public string? AudioFailure { get; init; }

    /// <summary>
    /// Releases the GPU memory of the textures made since the last call that nothing has drawn (they come back
    /// at their first draw) and the glyph pages of the screens before (what is drawn next is rasterised again).
    /// Main thread, once a new screen has settled.
    /// </summary>
    public Func<ReleasedTextures> ReleaseUnusedTextures { get; init; } = static () => default;

    /// <summary>The microphone and the voice output of voice chat.</summary>
    public IVoiceAudio VoiceAudio { get; init; } = new NoVoiceAudio("no sound devices");
}

/// <summary>What <see cref="BackendServices.ReleaseUnusedTextures"/> gave back: pictures, glyph pages and their bytes.</summary>
public readonly record struct ReleasedTextures(int Pictures, int GlyphPages, long Bytes);
