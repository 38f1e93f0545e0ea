using System.Collections.Concurrent;
using Mengbao.Engine.Templates;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// The program's packaged pictures (the first scene's), decoded on worker threads while the window and
/// its graphics device open, so that making their textures is only an upload. Each decoded picture is
/// handed over once and then forgotten. Safe from any thread.
/// </summary>
public sealed class PicturePreload
{
    private readonly ConcurrentDictionary<string, Task<PreloadedPicture?>> pictures = new(StringComparer.Ordinal);

    /// <summary>Starts decoding every PNG of <paramref name="folder"/> (a packaged pictures folder) that is at most <paramref name="maxBytes"/>.</summary>
    public static PicturePreload Start(string folder, long maxBytes = 16 * 1024 * 1024)
    {
        var preload = new PicturePreload();
        if (!Directory.Exists(folder)) return preload;
        // One worker, largest first (the background the first frame needs most): one thread's native
        // heap holds the decoder's buffers instead of one per picture.
        var files = Directory.EnumerateFiles(folder, "*.png").Select(f => new FileInfo(f))
            .Where(f => f.Length <= maxBytes).OrderByDescending(f => f.Length).ToList();
        var done = new Dictionary<string, TaskCompletionSource<PreloadedPicture?>>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var source = new TaskCompletionSource<PreloadedPicture?>(TaskCreationOptions.RunContinuationsAsynchronously);
            done[file.FullName] = source;
            preload.pictures[PackagedAssetResolver.Prefix + Path.GetFileNameWithoutExtension(file.Name)] = source.Task;
        }
        _ = Task.Run(() =>
        {
            foreach (var file in files)
            {
                PreloadedPicture? picture = null;
                try
                {
                    picture = PreloadedPicture.TryDecode(File.ReadAllBytes(file.FullName));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Read again on the main thread, where the failure is reported.
                }
                done[file.FullName].SetResult(picture);
            }
        });
        return preload;
    }

    /// <summary>The decoded picture called <paramref name="name"/> if it was prepared from the same bytes, once.</summary>
    internal PreloadedPicture? Take(string name, ReadOnlySpan<byte> encoded)
    {
        if (!pictures.TryRemove(name, out var task)) return null;
        var picture = task.GetAwaiter().GetResult();
        return picture != null && picture.EncodedLength == encoded.Length ? picture : null;
    }
}

/// <summary>A picture as premultiplied RGBA pixels, ready to upload.</summary>
internal sealed class PreloadedPicture
{
    private PreloadedPicture(int width, int height, byte[] rgba, bool opaque, int encodedLength)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        IsOpaque = opaque;
        EncodedLength = encodedLength;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public bool IsOpaque { get; }
    public int EncodedLength { get; }

    /// <summary>Decodes and premultiplies as <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/> does; null when the bytes are not a picture.</summary>
    public static PreloadedPicture? TryDecode(byte[] encoded)
    {
        try
        {
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            var opaque = MonoGameTextureFactory.Premultiply(image.Data);
            return new PreloadedPicture(image.Width, image.Height, image.Data, opaque, encoded.Length);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            // Decoded again on the main thread, where the failure is reported with the picture's name.
            return null;
        }
    }
}
