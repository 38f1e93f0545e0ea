/*
 * Drives one socket for the console: it opens and closes it, sends requests built by its
 * ConsoleProtocol, and prints what comes back. Commands enter through Connect, Close, Send and
 * Help while the session holds its lock; replies, shutdowns and timer ticks enter through
 * session.Deliver, which takes the same lock. That lock is what guards the fields here. A
 * successful Connect must come before Send or Close, and the join reply starts the heartbeat
 * timer, which runs until OnShutDown.
 */
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Net;

namespace Mengbao.DevConsole;

/// <summary>
/// A socket connection of the console: the client's own <see cref="SocketHandler{Request, Response}"/>,
/// whose replies and pushes are printed decoded as they arrive. Replies are delivered under the session's
/// lock, so they never interleave with a command's output.
/// </summary>
internal sealed class ConsoleConnection<TRequest, TResponse, TKind> : IConsoleConnection
    where TRequest : class
    where TResponse : class
    where TKind : struct, Enum
{
    /// <summary>Seconds between heartbeats, as the game sends them.</summary>
    public const int HeartbeatSeconds = 5;

    private const int ConnectWaitMs = 6000;
    private const int ReceiveTimeoutMs = 30000;

    private readonly ConsoleProtocol<TRequest, TResponse, TKind> protocol;
    private readonly ConsoleSession session;
    private readonly SocketHandler<TRequest, TResponse> socket;
    private Timer? heartbeatTimer;
    private int heartbeatId;
    /// <summary>
    /// Set only once Connect has succeeded and cleared only in OnShutDown, so a close from either
    /// end takes the same path.
    /// </summary>
    private bool connected;

    public ConsoleConnection(ConsoleProtocol<TRequest, TResponse, TKind> protocol, ConsoleSession session)
    {
        this.protocol = protocol;
        this.session = session;
        socket = new SocketHandler<TRequest, TResponse>(protocol.SocketName, session.Deliver, ReceiveTimeoutMs);
        socket.ResponseHandler += OnResponse;
        socket.ShutDownHandler += () => session.Deliver(OnShutDown);
    }

    public string Name => protocol.Name;

    public bool IsConnected => connected;

    public bool Heartbeat { get; set; } = true;

    public bool ShowHeartbeats { get; set; }

    public void Connect(string host, int port)
    {
        if (connected)
        {
            throw new CommandException($"The {Name} is already connected; 'close {Name}' first");
        }

        using var done = new ManualResetEventSlim();
        var ok = false;
        // The calling thread blocks until one of the two callbacks sets the event. The success
        // callback sets ok first, so a wake-up with ok still false means failure.
        socket.Connect(host, port, () => { ok = true; done.Set(); }, done.Set);
        if (!done.Wait(ConnectWaitMs) || !ok)
        {
            throw new CommandException($"Could not connect the {Name} at {host}:{port}");
        }

        connected = true;
        heartbeatId = 0;
        session.Print($"{Name} connected to {host}:{port}");
    }

    public void Close()
    {
        if (!connected)
        {
            throw new CommandException($"The {Name} is not connected");
        }

        // The state is not touched here; ShutDownHandler leads to OnShutDown, which clears it and
        // prints the closing line.
        socket.ShutDown();
    }

    public void Send(string kind, string json)
    {
        if (!connected)
        {
            throw new CommandException($"The {Name} is not connected; 'connect {Name}' first");
        }

        var value = protocol.RequestKind(kind);
        // session.Complete runs after the JSON is parsed and before the envelope is made, so
        // fields the user typed are kept and empty ones are filled.
        var request = protocol.Build(value, json, session.Complete);
        Write(value, request);
    }

    public IEnumerable<string> Help(string? kind)
    {
        if (kind != null)
        {
            var value = protocol.RequestKind(kind);
            yield return $"{value} {Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)}: "
                + ConsoleProtocol<TRequest, TResponse, TKind>.Fields(protocol.BodyType(value));
            yield break;
        }

        foreach (var value in protocol.RequestKinds)
        {
            var fields = ConsoleProtocol<TRequest, TResponse, TKind>.Fields(protocol.BodyType(value));
            yield return $"  {value} {{{fields}}}";
        }
    }

    private void Write(TKind kind, TRequest request)
    {
        var number = Convert.ToInt32(kind, System.Globalization.CultureInfo.InvariantCulture);
        if (!kind.Equals(protocol.HeartBeat) || ShowHeartbeats)
        {
            // The body is read back from the finished envelope, so the line shows the filled-in
            // fields too.
            session.Print($"-> {Name} {protocol.Label(number)} {session.Json(protocol.BodyOf(request, kind))}");
        }

        socket.SendMessage(request);
    }

    private void OnResponse(TResponse message)
    {
        var kind = protocol.KindOf(message);
        var isHeartbeat = kind == Convert.ToInt32(protocol.HeartBeatReply, System.Globalization.CultureInfo.InvariantCulture);
        if (!isHeartbeat || ShowHeartbeats)
        {
            var body = protocol.BodyOf(message);
            session.Print($"<- {Name} {protocol.Label(kind)} {(body == null ? "(no body)" : session.Json(body))}");
        }

        // Recorded even when a heartbeat reply is not printed, so 'expect' can still find it. A
        // kind the enum lacks is recorded as its number in text, for example "99999".
        session.Received(Name, Enum.IsDefined(typeof(TKind), kind) ? Enum.GetName(typeof(TKind), kind)! : kind.ToString(System.Globalization.CultureInfo.InvariantCulture), protocol.BodyOf(message));
        // The null check keeps a second join reply from starting a second timer. With Heartbeat
        // off at this moment no timer is made, and switching it on later has no effect until
        // another join reply.
        if (kind == Convert.ToInt32(protocol.JoinReply, System.Globalization.CultureInfo.InvariantCulture) && Heartbeat && heartbeatTimer == null)
        {
            heartbeatTimer = new Timer(_ => session.Deliver(SendHeartbeat), null, TimeSpan.Zero, TimeSpan.FromSeconds(HeartbeatSeconds));
        }
    }

    private void SendHeartbeat()
    {
        // Turning heartbeats off leaves the timer ticking and only skips the send. The connected
        // check also stops a tick that was already queued when the timer was disposed.
        if (!connected || !Heartbeat)
        {
            return;
        }

        // Ids count up from 0 on each connection: 0 at once, 1 after five seconds, 2 after ten.
        var body = $"{{\"Id\":{heartbeatId++},\"Time\":{DateTime.Now.ToTick()}}}";
        Write(protocol.HeartBeat, protocol.Build(protocol.HeartBeat, body, _ => { }));
    }

    private void OnShutDown()
    {
        heartbeatTimer?.Dispose();
        heartbeatTimer = null;
        // Prints and records the closing once per connection, even if the handler is raised again.
        // The recorded kind "closed" lets a script use 'expect closed'.
        if (connected)
        {
            connected = false;
            session.Print($"{Name} connection closed");
            session.Received(Name, "closed", null);
        }
    }
}
