using System.Runtime.CompilerServices;
using Mengbao.Client.Core;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Http;

/// <summary>Device facts sent with every request, and the image download of head pictures and hints.</summary>
public static class HttpHelper
{
    /// <summary>Largest picture accepted by <see cref="GetSprite"/>.</summary>
    public const int MaxImageBytes = 8 * 1024 * 1024;

    /// <summary>Largest width or height, in pixels, of a picture shown from <see cref="GetSprite"/> (16 MB decoded at most).</summary>
    public const int MaxPictureSide = 2048;

    private static readonly string LogHead = LogHeader.Red.Format("HttpHelper");

    /// <summary>2 on iOS, 1 on every other platform.</summary>
    public static int GetOs() => (SceneSingletons.Host?.Services.Device.IsIOS ?? OperatingSystem.IsIOS()) ? 2 : 1;

    public static string GetVersion() => "3.2";

    /// <summary>The device identifier of this machine and profile; "" before the engine is up.</summary>
    public static string GetDeviceId() => SceneSingletons.Host?.Services.Device.DeviceId ?? "";

    private static int downloadsInFlight;

    // One set of downloaded pictures per host: a sprite is made by its host's textures.
    private static readonly ConditionalWeakTable<EngineHost, WebPictures> Pictures = new();

    /// <summary>Pictures asked for with <see cref="GetSprite"/> that are not shown (or refused) yet: downloading or decoding.</summary>
    public static int DownloadsInFlight => Volatile.Read(ref downloadsInFlight);

    /// <summary>
    /// Downloads the picture at <paramref name="url"/> and passes the whole of it to <paramref name="setSprite"/>.
    /// Start it on the main loop: the picture is decoded on a pool thread, and the method resumes on the main
    /// loop (through the engine's synchronization context) to make the texture and call back. A failed
    /// download, a body that is not a picture, or one larger than <see cref="MaxPictureSide"/> pixels a side
    /// (read from its header before decoding) is logged and never calls back. A picture of the same address
    /// still in use, or downloading, is shared instead of fetched again, unless <paramref name="reload"/>.
    /// </summary>
    public static async Task GetSprite(string url, Action<Sprite> setSprite, bool reload = false)
    {
        // Counted until the picture is shown, so a script that waits for idle sees the decoded picture.
        Interlocked.Increment(ref downloadsInFlight);
        try
        {
            var sprite = SceneSingletons.Host is { } host
                ? await Pictures.GetValue(host, _ => new WebPictures()).Get(url, reload, Download)
                : await Download(url);
            if (sprite != null) setSprite(sprite);
        }
        finally
        {
            Interlocked.Decrement(ref downloadsInFlight);
        }
    }

    private static async Task<Sprite?> Download(string url)
    {
        byte[]? bytes;
        try
        {
            bytes = await HttpTransport.GetCappedAsync(url, MaxImageBytes);
        }
        catch (Exception e) when (HttpTransport.IsTransportFailure(e) || e is UriFormatException or InvalidOperationException)
        {
            Log.Warning("{0} GetSprite {1} failed: {2}", LogHead, url, e.Message);
            return null;
        }

        if (bytes == null)
        {
            Log.Warning("{0} GetSprite {1}: picture larger than {2} bytes", LogHead, url, MaxImageBytes);
            return null;
        }

        if (SceneSingletons.Host?.Textures is not { } textures)
        {
            Log.Warning("{0} GetSprite {1}: no texture loader", LogHead, url);
            return null;
        }

        // Judged by its header before a byte is decoded: the caller keeps the picture it shows.
        if (!PictureHeader.TryReadSize(bytes, out var width, out var height))
        {
            Log.Warning("{0} GetSprite {1}: not a PNG or JPEG picture", LogHead, url);
            return null;
        }
        if (width > MaxPictureSide || height > MaxPictureSide)
        {
            Log.Warning("{0} GetSprite {1}: {2}x{3} pixels is larger than {4}x{4}; not shown", LogHead, url, width, height, MaxPictureSide);
            return null;
        }

        DecodedPicture picture;
        try
        {
            // Decoded on a pool thread; the await resumes on the main loop, where the texture is made.
            picture = await Task.Run(() => textures.Decode(bytes, url));
        }
        catch (InvalidDataException e)
        {
            Log.Warning("{0} GetSprite {1}: {2}", LogHead, url, e.Message);
            return null;
        }

        return new Sprite(textures.Create(picture));
    }
}
