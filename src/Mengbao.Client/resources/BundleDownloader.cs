using System.Net.Http.Headers;
using Mengbao.Engine.Assets;

namespace Mengbao.Client.Resources;

/// <summary>
/// Fetches one bundle file from a file:// or http(s):// location with a size cap, whole or (<see cref="OpenAsync"/>
/// of a file) opened where it lies. Failures come back as an error text, never as an exception (except
/// cancellation). Safe from any thread.
/// </summary>
internal static class BundleDownloader
{
    /// <summary>How long one web download may take.</summary>
    public static readonly TimeSpan WebTimeout = TimeSpan.FromSeconds(60);

    private static readonly HttpClient Web = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// The bundle at <paramref name="uri"/>, opened, or an error text saying why there is none. A bundle on
    /// disk stays there and is read one asset at a time, so only its index is held in memory; a web bundle
    /// is held whole.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="abandon"/> was cancelled.</exception>
    public static async Task<(BundleFile? File, string Error)> OpenAsync(string uri, int maxBytes, CancellationToken abandon)
    {
        if (Uri.TryCreate(uri, UriKind.Absolute, out var location) && location.IsFile) return OpenOnDisk(location.LocalPath, maxBytes);
        var (bytes, error) = await FetchAsync(uri, maxBytes, abandon).ConfigureAwait(false);
        if (bytes == null) return (null, error);
        try
        {
            return (BundleFile.FromBytes(bytes), "");
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The bytes at <paramref name="uri"/>, or an error text saying why there are none.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="abandon"/> was cancelled.</exception>
    public static async Task<(byte[]? Bytes, string Error)> FetchAsync(string uri, int maxBytes, CancellationToken abandon)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var location))
            return (null, "not an absolute location: " + uri);
        try
        {
            if (location.IsFile) return await ReadFileAsync(location.LocalPath, maxBytes, abandon).ConfigureAwait(false);
            if (location.Scheme == Uri.UriSchemeHttp || location.Scheme == Uri.UriSchemeHttps)
                return await GetAsync(location, maxBytes, abandon).ConfigureAwait(false);
            return (null, "unsupported location scheme " + location.Scheme);
        }
        catch (OperationCanceledException) when (abandon.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return (null, "timed out after " + WebTimeout.TotalSeconds + " s");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException)
        {
            return (null, e.Message);
        }
    }

    private static (BundleFile?, string) OpenOnDisk(string path, int maxBytes)
    {
        if (!File.Exists(path)) return (null, "file not found: " + path);
        FileStream? stream = null;
        try
        {
            // Deleting or replacing the file (a rebuild) leaves this open copy readable.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (stream.Length > maxBytes)
            {
                stream.Dispose();
                return (null, TooLarge(maxBytes));
            }
            return (BundleFile.Open(stream, leaveOpen: false), "");
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            return (null, e.Message);
        }
    }

    private static async Task<(byte[]?, string)> ReadFileAsync(string path, int maxBytes, CancellationToken abandon)
    {
        if (!File.Exists(path)) return (null, "file not found: " + path);
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        if (stream.Length > maxBytes) return (null, TooLarge(maxBytes));
        return await ReadCappedAsync(stream, maxBytes, abandon).ConfigureAwait(false);
    }

    private static async Task<(byte[]?, string)> GetAsync(Uri location, int maxBytes, CancellationToken abandon)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        deadline.CancelAfter(WebTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, location);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/octet-stream"));
        using var response = await Web.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            return (null, "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase);
        if (response.Content.Headers.ContentLength > maxBytes) return (null, TooLarge(maxBytes));
        await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
        return await ReadCappedAsync(body, maxBytes, deadline.Token).ConfigureAwait(false);
    }

    private static async Task<(byte[]?, string)> ReadCappedAsync(Stream source, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await source.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return (null, TooLarge(maxBytes));
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), "");
    }

    private static string TooLarge(int maxBytes) => "bundle larger than " + maxBytes + " bytes";
}
