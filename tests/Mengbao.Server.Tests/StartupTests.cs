/*
 * Occupies a loopback TCP port with a listener, assigns that port to one of the server's HTTP,
 * hall or room endpoints, and checks that the start fails with an IO or socket error and that no
 * data directory remains after disposal.
 */
using System.Net;
using System.Net.Sockets;

namespace Mengbao.Server.Tests;

public sealed class StartupTests
{
    [Theory]
    [InlineData("http")]
    [InlineData("hall")]
    [InlineData("room")]
    public async Task A_taken_port_fails_the_start_and_leaves_nothing_behind(string takenBy)
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var server = new LocalServer(new LocalServerOptions
            {
                HttpPort = takenBy == "http" ? port : 0,
                HallPort = takenBy == "hall" ? port : 0,
                RoomPort = takenBy == "room" ? port : 0,
                TestMode = true,
            });
            var failure = await Record.ExceptionAsync(() => server.StartAsync());
            // A start that succeeds leaves failure null, which matches neither type, so that case
            // fails here too.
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
