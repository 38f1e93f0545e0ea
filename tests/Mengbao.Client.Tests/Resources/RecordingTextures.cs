using System.Collections.Concurrent;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Tests.Resources;

/// <summary>
/// Headless textures that note where pictures were decoded and how their textures were made: from bytes on
/// the calling thread, or from a picture decoded before (by thread and by name).
/// </summary>
internal sealed class RecordingTextures(bool refuseBytes = false) : ITextureFactory
{
    private readonly HeadlessTextureFactory inner = new();

    /// <summary>The threads that decoded pictures.</summary>
    public ConcurrentQueue<int> Decoded { get; } = new();

    /// <summary>The threads that made textures of decoded pictures.</summary>
    public List<int> Created { get; } = [];

    public List<string> FromDecoded { get; } = [];

    public List<string> FromBytes { get; } = [];

    public Texture Create(ReadOnlySpan<byte> encoded, string name)
    {
        if (refuseBytes) throw new InvalidOperationException("decoded on the calling thread");
        FromBytes.Add(name);
        return inner.Create(encoded, name);
    }

    public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name)
    {
        Decoded.Enqueue(Environment.CurrentManagedThreadId);
        return inner.Decode(encoded, name);
    }

    public Texture Create(DecodedPicture picture)
    {
        Created.Add(Environment.CurrentManagedThreadId);
        FromDecoded.Add(picture.Name);
        return inner.Create(picture);
    }
}
