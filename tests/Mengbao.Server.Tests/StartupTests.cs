using System.Net;
using System.Net.Sockets;

namespace Mengbao.Server.Tests;

public sealed class StartupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_taken_port_fails_the_start_and_leaves_nothing_behind(bool httpTaken)
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var server = new LocalServer(new LocalServerOptions { HttpPort = httpTaken ? port : 0, HallPort = httpTaken ? 0 : port, TestMode = true });
            var failure = await Record.ExceptionAsync(() => server.StartAsync());
            Assert.True(failure is IOException or SocketException, failure?.ToString());
            await server.DisposeAsync();
            Assert.False(Directory.Exists(server.DataDirectory));
        }
        finally
        {
            taken.Stop();
        }
    }
}
