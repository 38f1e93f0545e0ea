/*
 * Runs a small HTTP server on its own background thread, so that tests can download real files.
 * The constructor picks a port, starts the listener and then the thread. Serve answers one request
 * at a time until Dispose stops the listener. Requests is filled by that thread and read by the
 * test, which is why it is a concurrent queue.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Mengbao.Client.Tests.Resources;

/// <summary>Serves the files of a folder over HTTP on loopback and records the paths asked for.</summary>
internal sealed class FolderHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string root;
    private readonly Thread loop;

    public FolderHttpServer(string root)
    {
        this.root = Path.GetFullPath(root);
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/cdn";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // The listener must be started before the thread, because Serve ends at once when
        // IsListening is false.
        listener.Start();
        loop = new Thread(Serve) { IsBackground = true };
        loop.Start();
    }

    /// <summary>The folder's address: a request for BaseUrl + "/a/b" gets the file root/a/b.</summary>
    public string BaseUrl { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    public void Dispose()
    {
        // Stopping the listener makes the blocked GetContext throw, which ends Serve. The join
        // then waits at most five seconds for the thread.
        listener.Stop();
        listener.Close();
        loop.Join(TimeSpan.FromSeconds(5));
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            Requests.Enqueue(path);
            // "/cdn/a%20b.png" becomes "a b.png" below the root. A path without the prefix gives
            // null and is answered with 404.
            var file = path.StartsWith("/cdn/", StringComparison.Ordinal)
                ? Path.GetFullPath(Path.Combine(root, Uri.UnescapeDataString(path["/cdn/".Length..])))
                : null;
            // Disposing the response sends it, also when the 404 branch leaves through continue.
            using var response = context.Response;
            if (file == null || !file.StartsWith(root, StringComparison.Ordinal) || !File.Exists(file))
            {
                response.StatusCode = 404;
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            response.ContentLength64 = bytes.Length;
            response.OutputStream.Write(bytes);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is closed on return, so the
        // listener can take that port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
