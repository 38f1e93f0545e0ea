using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Mengbao.Client.Http;

/// <summary>
/// The pooled keep-alive HTTP connections of the client: synchronous JSON posts with a 5000 ms bound
/// for the API, and capped downloads for pictures. Safe from any thread.
/// </summary>
internal static class HttpTransport
{
    public const int TimeoutMs = 5000;
    public const int MaxReplyBytes = 4 * 1024 * 1024;
    private const int ImageTimeoutMs = 30000;

    private static readonly SocketsHttpHandler Handler = new()
    {
        ConnectTimeout = TimeSpan.FromMilliseconds(TimeoutMs),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
    };

    private static readonly HttpClient Api = new(Handler, disposeHandler: false) { Timeout = TimeSpan.FromMilliseconds(TimeoutMs) };
    private static readonly HttpClient Images = new(Handler, disposeHandler: false) { Timeout = TimeSpan.FromMilliseconds(ImageTimeoutMs) };

    /// <summary>Failures of the network, the time-out or the HTTP status, as opposed to faults of the client.</summary>
    public static bool IsTransportFailure(Exception e) =>
        e is HttpRequestException or OperationCanceledException or IOException or SocketException or ObjectDisposedException;

    /// <summary>
    /// Posts <paramref name="body"/> and returns the reply text, or null when the reply is longer than
    /// <see cref="MaxReplyBytes"/>. Throws a transport failure (<see cref="IsTransportFailure"/>) otherwise.
    /// </summary>
    public static string? Post(Uri url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        request.Headers.ConnectionClose = false;
        foreach (var (name, value) in headers)
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }

        using var deadline = new CancellationTokenSource(TimeoutMs);
        using var response = Api.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
        response.EnsureSuccessStatusCode();
        var bytes = ReadCapped(response, MaxReplyBytes, deadline.Token);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>GETs <paramref name="url"/>; null when the body is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> GetCappedAsync(string url, int maxBytes)
    {
        using var deadline = new CancellationTokenSource(ImageTimeoutMs);
        using var response = await Images.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            return null;
        }

        using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    private static byte[]? ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken deadline)
    {
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            return null;
        }

        // Synchronous reads cannot be cancelled; ending the response at the deadline ends them.
        using var abort = deadline.Register(static r => ((HttpResponseMessage)r!).Dispose(), response);
        using var stream = response.Content.ReadAsStream(deadline);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }

        deadline.ThrowIfCancellationRequested();
        return buffer.ToArray();
    }
}
