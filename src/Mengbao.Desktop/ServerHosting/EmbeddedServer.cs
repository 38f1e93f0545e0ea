using System.Net.Sockets;
using Mengbao.Engine.Platform;
using Mengbao.Server;

namespace Mengbao.Desktop.ServerHosting;

/// <summary>
/// The local server run inside the program when the chosen server set is on this machine and nothing
/// answers on its hall port. Its data lives in the application's folder shared by every profile, so a
/// second instance (another profile) finds this one's server answering and plays against it.
/// Started in the background while the splash shows; <see cref="Stop"/> waits for it to end.
/// </summary>
public sealed class EmbeddedServer
{
    /// <summary>The server's folder inside the application's data folder ('.' keeps it apart from every profile name).</summary>
    public const string FolderName = ".server";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(400);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly LocalServer server;
    private readonly Task started;

    private EmbeddedServer(LocalServer server, Action<string> report)
    {
        this.server = server;
        started = Task.Run(async () =>
        {
            try
            {
                await server.StartAsync();
                report($"Local server started: {server.BaseAddress}, hall port {server.HallPort}, room port {server.RoomPort}, voice port {server.VoicePort}, data {server.DataDirectory}");
            }
            catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or UnauthorizedAccessException)
            {
                // Most often another instance started its server at the same moment; the client uses that one.
                report($"Local server not started: {e.Message}");
            }
        });
    }

    /// <summary>Ends when the start has ended, whether or not the server came up.</summary>
    public Task Started => started;

    /// <summary>The server's data folder for the profile folder <paramref name="profileDataDirectory"/>.</summary>
    public static string DataDirectoryFor(string profileDataDirectory) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profileDataDirectory).TrimEnd(Path.DirectorySeparatorChar))!, FolderName);

    /// <summary>
    /// Starts the server for <paramref name="set"/> unless something answers on its hall port already;
    /// null when nothing was started.
    /// </summary>
    public static EmbeddedServer? StartIfNeeded(AppServices services, LocalServerSet set, Action<string> report,
        ParentalGateRule parentalGate = ParentalGateRule.Off)
    {
        if (Answers(set.Host, set.HallPort))
        {
            report($"Using the local server already answering on {set.Host}:{set.HallPort}");
            return null;
        }
        var options = new LocalServerOptions
        {
            HttpPort = set.HttpPort,
            HallPort = set.HallPort,
            VoicePort = set.VoicePort,
            // The hall announces the room and responder servers with each game, so any free port serves and runs never collide.
            RoomPort = 0,
            ResponderPort = 0,
            DataDirectory = DataDirectoryFor(services.DataDirectory),
            BundleDirectory = services.Packaged.RootDirectory,
            HttpConfigFile = set.HttpConfigFile,
            ParentalGate = parentalGate,
        };
        return new EmbeddedServer(new LocalServer(options), report);
    }

    /// <summary>Waits for the start to end, then stops the server (bounded). Call once, from the quit sequence.</summary>
    public void Stop()
    {
        try
        {
            started.Wait(StopTimeout);
            server.StopAsync().Wait(StopTimeout);
        }
        catch (AggregateException)
        {
            // A server that failed to start or to stop has nothing left to release.
        }
    }

    private static bool Answers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(ProbeTimeout) && client.Connected;
        }
        catch (Exception e) when (e is AggregateException or SocketException)
        {
            return false;
        }
    }
}
