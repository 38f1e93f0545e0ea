using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server;

/// <summary>The accept loop every TCP front end runs: one failed accept is logged and skipped, stopping ends it.</summary>
internal static class TcpAccept
{
    /// <summary>Hands each accepted client to <paramref name="accepted"/> until <paramref name="stopping"/> is cancelled.</summary>
    public static async Task Loop(TcpListener listener, ILogger logger, string kind, Action<TcpClient> accepted, CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping);
            }
            catch (Exception failure) when (failure is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stopping.IsCancellationRequested)
                {
                    return;
                }
                logger.LogWarning(failure, "{Kind} accept failed", kind);
                continue;
            }
            accepted(client);
        }
    }
}
