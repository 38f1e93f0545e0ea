namespace Mengbao.DevConsole;

/// <summary>One of the console's three socket connections. Called with the session's lock held.</summary>
internal interface IConsoleConnection
{
    /// <summary>"hall", "room" or "responder".</summary>
    string Name { get; }

    bool IsConnected { get; }

    /// <summary>Connects and waits until the connection is up or has failed.</summary>
    void Connect(string host, int port);

    void Close();

    /// <summary>Sends the request <paramref name="kind"/> with its body fields given as JSON.</summary>
    void Send(string kind, string json);

    /// <summary>Switches the connection's heartbeat on or off (it starts after the join reply).</summary>
    bool Heartbeat { get; set; }

    /// <summary>Whether heartbeats and their replies are printed.</summary>
    bool ShowHeartbeats { get; set; }

    /// <summary>The request kinds with their fields, or one kind's fields.</summary>
    IEnumerable<string> Help(string? kind);
}
