namespace Mengbao.Engine.Rendering;

/// <summary>
/// A picture decoded off the main thread, waiting to become a texture: its size and its pixels as
/// premultiplied RGBA rows (none for a backend that keeps no pixels), and whether every pixel is opaque
/// (such a picture hides what it covers).
/// </summary>
public sealed record DecodedPicture(string Name, int Width, int Height, byte[]? Pixels)
{
    public bool IsOpaque { get; init; }
}
