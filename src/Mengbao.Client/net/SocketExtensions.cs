using System.Net.Sockets;

namespace Mengbao.Client.Net;

public static class SocketExtensions
{
    /// <summary>
    /// Liveness test used before connecting and sending: a socket that is readable with nothing
    /// to read has been closed by its peer. Any failure of the test counts as not alive.
    /// Safe from any thread.
    /// </summary>
    public static bool IsConnected(this Socket socket)
    {
        try
        {
            return !(socket.Poll(1, SelectMode.SelectRead) && socket.Available == 0);
        }
        catch (Exception)
        {
            return false;
        }
    }
}
