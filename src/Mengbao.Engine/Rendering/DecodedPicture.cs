namespace Mengbao.Engine.Rendering;

/// <summary>
/// A picture decoded off the main thread, waiting to become a texture: its size and its pixels as
/// premultiplied RGBA rows (none for a backend that keeps no pixels), and whether every pixel is opaque
/// (such a picture hides what it covers).
/// </summary>
public sealed record DecodedPicture(string Name, int Width, int Height, byte[]? Pixels)
{
    public bool IsOpaque { get; init; }

    /// <summary>The encoded picture it was decoded from, for a backend that may decode it again later (null if not kept).</summary>
    public byte[]? Encoded { get; init; }
}
