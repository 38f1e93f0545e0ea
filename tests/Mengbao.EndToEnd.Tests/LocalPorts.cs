using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// A "Config" and an "HttpConfig" for one test: the packaged ones with the local set moved to free
/// loopback ports (the voice service's UDP port too), so the program's embedded server cannot meet
/// another one already running here.
/// </summary>
public static class LocalPorts
{
    public static (string Config, string HttpConfig) Write(string work) => Write(work, FreePort(), FreePort(), FreeUdpPort());

    /// <summary>The same with the ports given, for a test that runs the server itself.</summary>
    public static (string Config, string HttpConfig) Write(string work, int httpPort, int hallPort, int voicePort)
    {
        var data = Path.Combine(ProgramRun.ProgramFolder(), "Data", "Resources");
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "Config.json")))!;
        config["ServerList"]![0]!["HallPort"] = hallPort;
        config["ServerList"]![0]!["VoicePort"] = voicePort;
        var http = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "HttpConfig.json")))!;
        http["BaseUrl"] = $"http://127.0.0.1:{httpPort}/api";
        var configFile = Path.Combine(work, "Config.json");
        var httpFile = Path.Combine(work, "HttpConfig.json");
        File.WriteAllText(configFile, config.ToJsonString());
        File.WriteAllText(httpFile, http.ToJsonString());
        return (configFile, httpFile);
    }

    public static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
