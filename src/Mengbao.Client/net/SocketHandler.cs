using System.Buffers;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Mengbao.Client.Core;
using Mengbao.Protocol.Wire;

namespace Mengbao.Client.Net;

/// <summary>
/// One client TCP connection carrying Protocol Buffers messages in frames of a 4-byte
/// little-endian signed length followed by that many message bytes.
/// </summary>
/// <remarks>
/// Threads: <see cref="Connect"/> blocks its caller (main thread); one background receive thread per
/// live connection decodes frames and queues <see cref="ResponseHandler"/> calls onto the main thread;
/// the connect success callback runs on the socket layer's completion thread; <see cref="SendMessage"/>
/// may be called from any thread and writes whole frames one at a time; <see cref="ShutDownHandler"/>
/// subscribers run on whichever thread shuts the connection down.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The type parameters are named after the envelopes they carry.")]
public class SocketHandler<Request, Response>
    where Request : class
    where Response : class
{
    /// <summary>Largest number of bytes asked from the socket by one receive call.</summary>
    public const int packageMaxLength = 1024;

    /// <summary>Largest frame body accepted; a longer (or negative) length ends the connection.</summary>
    public const int MaxFrameLength = 4 * 1024 * 1024;

    private const int ConnectWaitMs = 5000;
    private const int SendWaitMs = 5000;
    private const int DefaultReceiveTimeoutMs = 30000;
    private const int SendTimeoutMs = 1000;
    private const int RestAfterFrameMs = 10;

    private readonly SocketName socketName;
    private readonly string logHead = LogHeader.Blue.Format("SocketHandler");
    private readonly Action<Action> queueOnMainThread;
    private readonly int receiveTimeoutMs;
    private readonly object sendLock = new();
    private readonly MemoryStream sendBuffer = new();

    private Action? connectDelegate;
    private Action? connectFailedDelegate;
    private volatile Socket? socket;
    private volatile bool isStopReceive = true;

    /// <summary>Creates an idle connection whose decoded messages reach the main thread through <see cref="Loom"/>.</summary>
    public SocketHandler(SocketName name)
        : this(name, action => Loom.Instance?.QueueOnMainThread(action), DefaultReceiveTimeoutMs)
    {
    }

    /// <summary>
    /// Creates an idle connection whose decoded messages are handed to <paramref name="queueOnMainThread"/>
    /// (for hosts without the game's dispatcher, such as tools); a silent peer ends it after
    /// <paramref name="receiveTimeoutMs"/>.
    /// </summary>
    public SocketHandler(SocketName name, Action<Action> queueOnMainThread, int receiveTimeoutMs)
    {
        socketName = name;
        this.queueOnMainThread = queueOnMainThread;
        this.receiveTimeoutMs = receiveTimeoutMs;
    }

    /// <summary>Decoded messages, delivered on the main thread in arrival order. Subscribe from any thread.</summary>
    public event Action<Response>? ResponseHandler;

    /// <summary>Shut-downs, called on the thread that shuts the connection down. Subscribe from any thread.</summary>
    public event Action? ShutDownHandler;

    public SocketName SocketName => socketName;

    /// <summary>
    /// Resolves <paramref name="host"/> and connects to the first address that answers within 5000 ms.
    /// Returns at once, calling neither callback, when the current connection is still alive.
    /// <paramref name="connectCallback"/> runs on the completion thread once the connection is established.
    /// </summary>
    public void Connect(string host, int serverPort, Action? connectCallback, Action? connectFailedCallback)
    {
        var current = socket;
        if (current != null && current.IsConnected())
        {
            return;
        }

        connectDelegate = connectCallback;
        connectFailedDelegate = connectFailedCallback;
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                Log.Error("{0}-{1} Connect fail to get ip address from host:{2}", logHead, socketName, host);
                return;
            }

            foreach (var address in addresses)
            {
                if (TryConnect(host, address, serverPort))
                {
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("{0}-{1} Connect fail {2}", logHead, socketName, e);
            connectFailedCallback?.Invoke();
        }
    }

    /// <summary>Encodes and sends one frame, waiting at most 5000 ms; a dead connection is shut down instead.</summary>
    public void SendMessage(Request req)
    {
        var current = socket;
        if (current == null || !current.IsConnected())
        {
            ShutDown();
            return;
        }

        try
        {
            lock (sendLock)
            {
                var write = SendAllAsync(current, Encode(req, sendBuffer));
                if (!write.Wait(SendWaitMs))
                {
                    ShutDown();
                }
            }
        }
        catch (Exception e)
        {
            Log.Info("{0}-{1} send error : {2}", logHead, socketName, e);
        }
    }

    /// <summary>Closes the connection and calls every shut-down subscriber on the current thread.</summary>
    public void ShutDown()
    {
        Log.Info("{0}-{1} ShutDown", logHead, socketName);
        isStopReceive = true;
        var current = socket;
        socket = null;
        if (current != null)
        {
            Close(current);
        }

        ShutDownHandler?.Invoke();
    }

    private bool TryConnect(string host, IPAddress address, int serverPort)
    {
        var attempt = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveTimeout = receiveTimeoutMs,
            SendTimeout = SendTimeoutMs,
        };
        // A socket that failed its liveness check is replaced here before its receive thread noticed:
        // close it, or its descriptor stays open until the collector finds it. Its thread ends quietly.
        var previous = socket;
        socket = attempt;
        previous?.Dispose();

        var connecting = attempt.ConnectAsync(address, serverPort);
        connecting.ContinueWith(task => OnConnectCompleted(task, attempt), TaskScheduler.Default);
        // A refused connection completes at once, but failed: it is a failed attempt like a timed-out one,
        // so its loss is reported and the caller's retry rules apply.
        if (((IAsyncResult)connecting).AsyncWaitHandle.WaitOne(ConnectWaitMs) && connecting.IsCompletedSuccessfully)
        {
            isStopReceive = false;
            new Thread(() => ReceiveLoop(attempt))
            {
                IsBackground = true,
                Name = socketName + " receive",
            }.Start();
            Log.Info("{0}-{1} Connect host:{2} ip adress:{3}", logHead, socketName, host, new IPEndPoint(address, serverPort));
            return true;
        }

        ShutDown();
        Log.Warning("{0}-{1} Connect fail.", logHead, socketName);
        connectFailedDelegate?.Invoke();
        return false;
    }

    private void OnConnectCompleted(Task connecting, Socket attempt)
    {
        // A late completion of an abandoned attempt finds its socket replaced and is ignored.
        if (connecting.IsCompletedSuccessfully && ReferenceEquals(socket, attempt))
        {
            Log.Warning("{0}-{1} Connect success.", logHead, socketName);
            connectDelegate?.Invoke();
        }
        else
        {
            // Observe the failure so that a refused or abandoned attempt is not reported as unobserved.
            _ = connecting.Exception;
        }
    }

    private void ReceiveLoop(Socket own)
    {
        var header = new byte[4];
        while (!isStopReceive && ReferenceEquals(socket, own))
        {
            if (!own.Connected)
            {
                Log.Info("{0}-{1} Failed to clientSocket server.", logHead, socketName);
                own.Close();
                return;
            }

            try
            {
                ReadExactly(own, header, 4);
                var length = BinaryPrimitives.ReadInt32LittleEndian(header);
                if (length < 0 || length > MaxFrameLength)
                {
                    throw new InvalidDataException($"Frame length {length} outside 0..{MaxFrameLength}");
                }

                var message = ReadMessage(own, length);
                queueOnMainThread(() => ResponseHandler?.Invoke(message));
            }
            catch (Exception e)
            {
                // After an explicit shut-down or a reconnect this thread's socket is no longer the
                // connection's; its failure is the expected end of the thread, not a new loss.
                if (isStopReceive || !ReferenceEquals(socket, own))
                {
                    return;
                }

                Log.Info("{0}-{1} Failed to clientSocket error: {2}", logHead, socketName, e);
                ShutDown();
                return;
            }

            Thread.Sleep(RestAfterFrameMs);
        }
    }

    private static Response ReadMessage(Socket own, int length)
    {
        var body = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            ReadExactly(own, body, length);
            return WireDecoder.Decode<Response>(new ReadOnlyMemory<byte>(body, 0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    /// <summary>Fills the first <paramref name="count"/> bytes, never asking for more than the frame still lacks.</summary>
    private static void ReadExactly(Socket own, byte[] buffer, int count)
    {
        var filled = 0;
        while (filled < count)
        {
            var received = own.Receive(buffer, filled, Math.Min(packageMaxLength, count - filled), SocketFlags.None);
            if (received == 0)
            {
                throw new SocketException((int)SocketError.ConnectionReset);
            }

            filled += received;
        }
    }

    // Into the handler's one send buffer (under the send lock), so a steady stream of small requests
    // such as heartbeats allocates no new buffer each time.
    private static ReadOnlyMemory<byte> Encode(Request req, MemoryStream stream)
    {
        stream.SetLength(4);
        stream.Position = 4;
        WireEncoder.Encode(stream, req);
        var frame = stream.GetBuffer();
        BinaryPrimitives.WriteInt32LittleEndian(frame, (int)stream.Length - 4);
        return new ReadOnlyMemory<byte>(frame, 0, (int)stream.Length);
    }

    // A frame that goes out whole at once (a heartbeat) completes here; only a partial send takes the
    // async loop, whose state machine is an allocation in a debug build.
    private static Task SendAllAsync(Socket target, ReadOnlyMemory<byte> frame)
    {
        var first = target.SendAsync(frame, SocketFlags.None);
        if (!first.IsCompletedSuccessfully) return SendRestAsync(target, frame, first);
        // Read once: the socket reuses what backs the pending send.
        var sent = first.Result;
        return sent == frame.Length ? Task.CompletedTask : SendRestAsync(target, frame[sent..], new ValueTask<int>(0));
    }

    private static async Task SendRestAsync(Socket target, ReadOnlyMemory<byte> frame, ValueTask<int> first)
    {
        frame = frame[await first.ConfigureAwait(false)..];
        while (!frame.IsEmpty)
        {
            var sent = await target.SendAsync(frame, SocketFlags.None).ConfigureAwait(false);
            frame = frame[sent..];
        }
    }

    private static void Close(Socket target)
    {
        try
        {
            if (target.Connected)
            {
                target.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception)
        {
            // The socket is closed below whether or not the shut-down step worked.
        }
        finally
        {
            target.Close();
        }
    }
}
