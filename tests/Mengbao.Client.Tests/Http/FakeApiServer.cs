/*
 * Answers requests one at a time on a background thread: Serve waits for a request, adds it to
 * Requests and sends whatever Reply holds at that moment. A test sets Reply before it triggers a
 * call and reads Requests from its own thread, which is why that is a concurrent queue. Dispose
 * stops the listener, and that ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mengbao.Client.Tests.Http;

/// <summary>A real HTTP listener on loopback that records each request and answers with a scripted reply.</summary>
internal sealed class FakeApiServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread loop;

    public FakeApiServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        // A background thread does not keep the test process alive if a server is never disposed.
        loop = new Thread(Serve) { IsBackground = true };
        loop.Start();
    }

    public sealed record Seen(string Method, string Path, Dictionary<string, string?> Headers, byte[] Body)
    {
        /// <summary>
        /// Bytes outside ASCII come out as "?", so such content has to be checked on Body.
        /// </summary>
        public string BodyText => Encoding.ASCII.GetString(Body);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/api";

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>The status and body of the next replies.</summary>
    public (int Status, byte[] Body) Reply { get; set; } = (200, Encoding.UTF8.GetBytes("""{"code":200,"message":"ok","data":null}"""));

    public string ReplyText
    {
        // Sets the status to 200 as well; a test that needs another status assigns Reply itself.
        set => Reply = (200, Encoding.UTF8.GetBytes(value));
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. It is released before returning, so
    /// nothing holds it for the caller, which also makes it useful as a closed port.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Blocks until a request arrives. Stopping or closing the listener makes it throw,
                // and the two catches treat that as the normal end of the thread.
                context = listener.GetContext();
            }
            catch (HttpListenerException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            using var body = new MemoryStream();
            context.Request.InputStream.CopyTo(body);
            // Names are lowered because the dictionary is case-sensitive: "Content-Type" is found
            // as "content-type".
            var headers = context.Request.Headers.AllKeys.ToDictionary(k => k!.ToLowerInvariant(), k => context.Request.Headers[k]);
            // Recorded before the reply is written, so a client that has its answer can count on
            // finding its request in the queue.
            Requests.Enqueue(new Seen(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, headers, body.ToArray()));

            var (status, reply) = Reply;
            try
            {
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                context.Response.OutputStream.Write(reply);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                // The client may stop reading an oversized reply.
            }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
