namespace Mengbao.Engine.Rendering;

/// <summary>Turns encoded pictures (PNG, JPEG) into textures. Main thread only.</summary>
public interface ITextureFactory
{
    /// <summary>Decodes <paramref name="encoded"/>; throws <see cref="InvalidDataException"/> when it is not a picture.</summary>
    Texture Create(ReadOnlySpan<byte> encoded, string name);
}
