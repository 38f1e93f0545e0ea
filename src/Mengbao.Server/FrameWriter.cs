using System.Net.Sockets;
using Mengbao.Server.Hall;

namespace Mengbao.Server;

/// <summary>
/// Writes whole frames to one connection's stream, one at a time, each within a few seconds. Its
/// connection owns the socket, the stream and the closing token, and closes itself when a write
/// fails; the writer only reports the failure.
/// </summary>
/// <remarks>
/// <see cref="Write"/> may be called from any thread at any time, also while or after its connection
/// closes and is disposed: it then returns false without throwing. It never calls into its connection
/// and a close never waits for it, so a close from any thread cannot deadlock with a write.
/// The gate is never disposed: disposing a <see cref="SemaphoreSlim"/> drops its queued waiters, and
/// a write queued behind another would then never return. It holds no handle to release.
/// The connection cancels <paramref name="closing"/> before it disposes that token's source; the
/// writer keeps the token, which stays cancelled after the disposal.
/// </remarks>
internal sealed class FrameWriter(Stream stream, TimeSpan writeTimeout, CancellationToken closing)
{
    /// <summary>How long one frame may take, its wait behind the frames before it included.</summary>
    private static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(5);

    private readonly SemaphoreSlim gate = new(1, 1);

    public FrameWriter(Stream stream, CancellationToken closing)
        : this(stream, WriteTimeout, closing)
    {
    }

    /// <summary>Encodes and writes one message; false when it was not written, so the connection closes.</summary>
    public async Task<bool> Write<T>(T message)
    {
        var frame = FrameCodec.Encode(message);
        try
        {
            // A peer that stops reading must not hold up whoever sends to it for long.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(closing);
            timeout.CancelAfter(writeTimeout);
            await gate.WaitAsync(timeout.Token);
            try
            {
                await stream.WriteAsync(frame, timeout.Token);
            }
            finally
            {
                gate.Release();
            }
            return true;
        }
        catch (Exception failure) when (failure is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            return false;
        }
    }
}
