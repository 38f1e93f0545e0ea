namespace Mengbao.Engine.Rendering;

/// <summary>
/// A picture decoded off the main thread, waiting to become a texture: its size and its pixels as
/// premultiplied RGBA rows (none for a backend that keeps no pixels).
/// </summary>
public sealed record DecodedPicture(string Name, int Width, int Height, byte[]? Pixels);
