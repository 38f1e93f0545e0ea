namespace Mengbao.Engine.Rendering;

/// <summary>
/// Turns encoded pictures (PNG, JPEG) into textures. <see cref="Decode"/> may run on any thread, so a
/// large picture never holds up a frame; the two <c>Create</c> methods are main thread only.
/// </summary>
public interface ITextureFactory
{
    /// <summary>Decodes <paramref name="encoded"/>; throws <see cref="InvalidDataException"/> when it is not a picture.</summary>
    Texture Create(ReadOnlySpan<byte> encoded, string name);

    /// <summary>Decodes <paramref name="encoded"/> on the calling thread (any); throws <see cref="InvalidDataException"/> when it is not a picture.</summary>
    DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name);

    /// <summary>The texture of a picture from <see cref="Decode"/>.</summary>
    Texture Create(DecodedPicture picture);
}
