/*
 * Interprets the console's commands and keeps the state they share: token, announced game servers,
 * sockets and the log of arrived message kinds. Execute takes the gate, and Run splits off the
 * verb and calls its handler; a CommandException from there is printed and counted. Sockets and
 * timers enter through Deliver under the same gate, and Received logs their messages and wakes
 * Expect or Wait. Those two release the gate while they sleep, which is the only way messages can
 * arrive during a command. A login reply or an announcement stored by one command supplies the
 * defaults of later ones.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Protocol.Http;

namespace Mengbao.DevConsole;

/// <summary>
/// What the console knows and does: the server set and API table it talks to, the access token, the three
/// socket connections, and every command. Commands and arriving messages run one at a time under one lock,
/// so the printed lines of a reply never tear those of a command.
/// </summary>
internal sealed class ConsoleSession : IDisposable
{
    /// <summary>
    /// Compared without regard to case by MaskNode, so "token" also covers a property named Token.
    /// A new secret field must be added here to be masked in printed lines.
    /// </summary>
    private static readonly string[] SecretFields = ["token", "accessToken", "TencentSecret", "tencent_secret"];

    // Printed for a person at a terminal: Chinese texts as they read, not as \uXXXX escapes.
    private static readonly JsonSerializerOptions Printed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Guards the mutable state below. It is reentrant, so a Deliver on a thread that already runs
    /// a command does not deadlock.
    /// </summary>
    private readonly object gate = new();
    private readonly TextWriter output;
    private readonly Config config;
    private readonly HttpApi httpApi;
    private readonly bool showSecrets;
    private readonly RequestFactory requests = new();
    private readonly ResponseFactory responses = new();
    /// <summary>
    /// Keys ignore case, so 'connect HALL' finds the hall.
    /// </summary>
    private readonly Dictionary<string, IConsoleConnection> connections;
    /// <summary>
    /// Arrivals in order, from all three connections. Entries are only appended, which keeps
    /// expectCursor valid as an index.
    /// </summary>
    private readonly List<(string Connection, string Kind)> received = [];
    /// <summary>
    /// Index of the first entry that 'expect' has not yet passed.
    /// </summary>
    private int expectCursor;
    /// <summary>
    /// The latest room the hall announced, null until then. It gives 'connect room' its default
    /// address and requests their RoomId.
    /// </summary>
    private (string Host, int Port, string Id)? room;
    private (string Host, int Port, string Id)? responder;

    public ConsoleSession(Config config, HttpApi httpApi, TextWriter output, bool heartbeats = true, bool showSecrets = false)
    {
        this.config = config;
        this.httpApi = httpApi;
        this.output = output;
        this.showSecrets = showSecrets;
        connections = new(StringComparer.OrdinalIgnoreCase)
        {
            ["hall"] = new ConsoleConnection<HallProto.ReqMessage, HallProto.ResMessage, HallProto.ProtoEnum>(new HallProtocol(), this),
            ["room"] = new ConsoleConnection<RoomProto.ReqMessage, RoomProto.ResMessage, RoomProto.ProtoEnum>(new RoomProtocol(), this),
            ["responder"] = new ConsoleConnection<ResponderProto.ReqMessage, ResponderProto.ResMessage, ResponderProto.ProtoEnum>(new ResponderProtocol(), this),
        };
        foreach (var connection in connections.Values)
        {
            connection.Heartbeat = heartbeats;
        }
    }

    /// <summary>The access token the requests carry; empty until a login.</summary>
    public string Token { get; private set; } = "";

    /// <summary>Commands that failed since the start.</summary>
    public int Failures { get; private set; }

    /// <summary>Runs one command line; false when it asks to quit. Errors are printed, never thrown.</summary>
    public bool Execute(string line)
    {
        lock (gate)
        {
            try
            {
                return Run(line.Trim());
            }
            catch (CommandException e)
            {
                // CommandException is the type that becomes a counted failure, so a handler
                // reports a user's mistake by throwing it. The console then goes on with the next
                // line.
                Failures++;
                Print("error: " + e.Message);
                return true;
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> under the session's lock; how the connections hand over what arrives.</summary>
    public void Deliver(Action action)
    {
        lock (gate)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // This runs on threads of the socket or the timer, where an escaping exception
                // could end the process. Such errors are printed but not added to Failures.
                Print("error: " + e.Message);
            }
        }
    }

    public void Print(string line)
    {
        // Locks the writer and not the gate, so it can also be called from outside a command, as
        // ConsoleProgram does for its first line. Nothing inside takes the gate, so the two locks
        // cannot be taken in opposite orders.
        lock (output)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    /// <summary>Notes an arrived message for <c>expect</c>, and the game servers the hall announces.</summary>
    public void Received(string connection, string kind, object? body)
    {
        // The caller must hold the gate, as it does inside Deliver: the list has no lock of its
        // own, and PulseAll throws when the lock is not held.
        received.Add((connection, kind));
        switch (body)
        {
            case HallProto.ResJoinRoom r:
                room = (r.Server, r.Port, r.RoomId);
                break;
            case HallProto.ResJoinResponder r:
                responder = (r.Server, r.Port, r.ResponderId);
                break;
        }
        // Wakes a sleeping Expect or Wait, which checks its own condition again once this thread
        // lets go of the gate.
        Monitor.PulseAll(gate);
    }

    /// <summary>Fills the token and the announced room or race into a request body that leaves them empty.</summary>
    public void Complete(object body)
    {
        // Before a login Token is empty, and Fill then leaves the body as it is.
        Fill(body, "Token", Token);
        if (room is { } r) Fill(body, "RoomId", r.Id);
        if (responder is { } s) Fill(body, "ResponderId", s.Id);
    }

    /// <summary>One-line JSON of a message body, with secrets masked unless the console was asked to show them.</summary>
    public string Json(object? body) => body == null ? "{}" : Mask(JsonSerializer.Serialize(body, body.GetType(), Printed));

    public void Dispose()
    {
        lock (gate)
        {
            // Close throws on a connection that is not open, so those are left out. The filter is
            // lazy and reads IsConnected just before each Close.
            foreach (var connection in connections.Values.Where(c => c.IsConnected))
            {
                connection.Close();
            }
        }
    }

    private bool Run(string line)
    {
        // Blank lines and lines starting with # do nothing and count as success, so scripts can
        // hold comments.
        if (line.Length == 0 || line.StartsWith('#'))
        {
            return true;
        }

        var (verb, rest) = Split(line);
        switch (verb.ToLowerInvariant())
        {
            case "quit" or "exit":
                return false;
            case "help":
                Help(rest);
                break;
            case "login":
                Login(rest);
                break;
            case "http":
                var (operation, json) = Split(rest);
                Http(Operation(operation), HttpOperations.Parse(Operation(operation), json));
                break;
            case "connect":
                Connect(rest);
                break;
            case "close":
                Connection(rest).Close();
                break;
            case "send":
                // Peels one word at a time: 'send hall ReqJoin {"A": 1}' gives the name hall, the
                // kind ReqJoin and the fields {"A": 1}, with the spaces inside the JSON kept.
                var (name, request) = Split(rest);
                var (kind, fields) = Split(request);
                if (kind.Length == 0) throw new CommandException("send CONNECTION KIND [JSON], for example: send hall ReqJoin {}");
                Connection(name).Send(kind, fields);
                break;
            case "heartbeat":
                Heartbeat(rest);
                break;
            case "expect":
                Expect(rest);
                break;
            case "wait":
                Wait(Seconds(rest, "wait SECONDS"));
                break;
            default:
                throw new CommandException($"Unknown command '{verb}'; 'help' lists the commands");
        }

        return true;
    }

    private void Help(string topic)
    {
        var (what, kind) = Split(topic);
        if (what.Length == 0)
        {
            foreach (var text in Usage) Print(text);
            return;
        }

        if (what.Equals("http", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var type in Enum.GetValues<ApiType>())
            {
                Print($"  {type} ({(int)type}): {HttpOperations.Describe(type)}");
            }
            return;
        }

        // The lines are produced lazily, so an unknown kind throws during this loop, still inside
        // the try of Execute. An unknown topic already fails in Connection.
        foreach (var text in Connection(what).Help(kind.Length == 0 ? null : kind)) Print(text);
    }

    /// <summary>
    /// Kept in step with the switch in Run by hand: a new verb needs a line here as well as a case
    /// there.
    /// </summary>
    private static readonly string[] Usage =
    [
        "commands:",
        "  login visitor | login token TOKEN      log in (a visitor of this machine) or use a token",
        "  http OPERATION [JSON]                  send an HTTP operation; arguments as [..] by position or {..} by name",
        "  connect hall | room | responder [HOST PORT]   room and responder default to what the hall announced",
        "  close hall | room | responder",
        "  send hall | room | responder KIND [JSON]      a request with its fields; token and ids are filled in when left out",
        "  heartbeat on | off | show | hide       heartbeats start after each join reply; shown or not",
        "  expect KIND [SECONDS]                  wait for a reply or push of that kind (default 5 s)",
        "  wait SECONDS                           let replies and pushes arrive",
        "  help http | hall | room | responder [KIND]    operations, or request kinds with their fields",
        "  quit",
    ];

    private void Login(string rest)
    {
        var (how, token) = Split(rest);
        switch (how.ToLowerInvariant())
        {
            case "visitor":
                // The arguments go by position. The token is not returned from here; Report stores
                // it when the reply arrives.
                Http(ApiType.Login, [LoginType.Visitor, null, null]);
                break;
            // The guard sends 'login token' without a value to the usage error. A given token is
            // stored as typed, without asking the server.
            case "token" when token.Length > 0:
                Token = token;
                Print("token set");
                break;
            default:
                throw new CommandException("login visitor | login token TOKEN");
        }
    }

    /// <summary>
    /// Checks the table, builds the body, posts it and hands the reply to Report. The post blocks
    /// while the gate is held, so socket messages are delivered only after it returns.
    /// </summary>
    private void Http(ApiType type, object?[] args)
    {
        if (!httpApi.ApiDict.ContainsKey(type))
        {
            throw new CommandException($"The API table has no path for {type}");
        }

        string body;
        try
        {
            body = requests.Create(type, args);
        }
        catch (Exception e) when (e is InvalidCastException or NullReferenceException or FormatException)
        {
            // Arguments of the wrong type or number surface as these exceptions from the factory,
            // so the message adds what the operation takes.
            throw new CommandException($"{type}: {e.Message} (it takes: {HttpOperations.Describe(type)})");
        }

        var url = httpApi.Url(type);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new CommandException("Not an HTTP address: " + url);
        }

        // Only the printed copy is masked; the body sent below is the unmasked one.
        Print($"-> http {type} {(int)type} POST {url} {Mask(body)}");
        string? reply;
        try
        {
            reply = HttpTransport.Post(uri, Encoding.ASCII.GetBytes(body), Headers(type));
        }
        catch (Exception e) when (HttpTransport.IsTransportFailure(e))
        {
            throw new CommandException($"{type}: no answer from {uri.Authority}: {e.Message}");
        }

        // Null stands for a reply over the size limit, not for an empty one.
        if (reply == null)
        {
            throw new CommandException($"{type}: the reply is longer than {HttpTransport.MaxReplyBytes} bytes");
        }

        Report(type, reply);
    }

    private void Report(ApiType type, string reply)
    {
        JsonNode? envelope;
        try
        {
            envelope = JsonNode.Parse(reply);
        }
        catch (JsonException)
        {
            throw new CommandException($"{type}: the reply is not JSON: {Shorten(reply)}");
        }

        // A missing code, or one that is not a JSON number such as "code":"5", becomes -1.
        var code = envelope?["code"]?.GetValueKind() == JsonValueKind.Number ? envelope["code"]!.GetValue<int>() : -1;
        var name = Enum.IsDefined((ResponseCode)code) ? ((ResponseCode)code).ToString() : "unknown code";
        var fit = "";
        // Only a successful reply is tried against its record. A mismatch is noted in the printed
        // line but does not count as a failure.
        if (code == (int)ResponseCode.SUCCESS)
        {
            try
            {
                var record = responses.Create(type, reply);
                fit = record == null ? " (no reply record)" : $" (fits {record.GetType().Name})";
                // Matches only a login reply with a non-empty token, so an empty one cannot
                // overwrite the token in use.
                if (record is LoginResponse { data.token: { Length: > 0 } token })
                {
                    Token = token;
                }
            }
            catch (JsonException e)
            {
                fit = " (does not fit its record: " + e.Message + ")";
            }
        }

        Print($"<- http {type} code {code} {name}{fit} {Mask(reply)}");
        // Counted directly and not thrown, because the reply line has already told the user;
        // throwing would add an error line and count it again in Execute.
        if (code != (int)ResponseCode.SUCCESS)
        {
            Failures++;
        }
    }

    private List<KeyValuePair<string, string>> Headers(ApiType type)
    {
        var headers = new List<KeyValuePair<string, string>>
        {
            new("os", HttpHelper.GetOs().ToString(CultureInfo.InvariantCulture)),
            new("version", HttpHelper.GetVersion()),
        };
        // A login goes out without the old token, and before the first login the header is left
        // out altogether.
        if (type != ApiType.Login && Token.Length > 0)
        {
            headers.Add(new("token", Token));
        }

        return headers;
    }

    private void Connect(string rest)
    {
        var (name, address) = Split(rest);
        var connection = Connection(name);
        var (host, portText) = Split(address);
        int port;
        // A typed host needs a port with it; with no address at all, the configured hall or the
        // latest announcement is used.
        if (host.Length > 0)
        {
            // NumberStyles.None admits digits only, so "+80" fails, as do an empty port, 0 and
            // 65536.
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                throw new CommandException("connect NAME HOST PORT: the port is a number from 1 to 65535");
            }
        }
        else
        {
            (host, port) = connection.Name switch
            {
                "hall" => (config.Server.Host ?? "", config.Server.HallPort),
                "room" => room is { } r ? (r.Host, r.Port) : throw new CommandException("No room announced yet: connect room HOST PORT"),
                _ => responder is { } s ? (s.Host, s.Port) : throw new CommandException("No race announced yet: connect responder HOST PORT"),
            };
        }

        connection.Connect(host, port);
    }

    private void Heartbeat(string rest)
    {
        switch (rest.ToLowerInvariant())
        {
            case "on" or "off":
                // Applies to all three connections, open or not, so it can be set before
                // connecting.
                foreach (var c in connections.Values) c.Heartbeat = rest.Equals("on", StringComparison.OrdinalIgnoreCase);
                break;
            case "show" or "hide":
                foreach (var c in connections.Values) c.ShowHeartbeats = rest.Equals("show", StringComparison.OrdinalIgnoreCase);
                break;
            default:
                throw new CommandException("heartbeat on | off | show | hide");
        }
    }

    private void Expect(string rest)
    {
        var (kind, secondsText) = Split(rest);
        // Matches by kind alone, whichever connection it came from, and also finds messages that
        // arrived before the command. With ResJoin, A, B logged and the cursor at 0, 'expect A'
        // moves it to 2; a later 'expect ResJoin' then needs a new arrival. A timeout leaves the
        // cursor where it was.
        if (kind.Length == 0) throw new CommandException("expect KIND [SECONDS]");
        var seconds = secondsText.Length == 0 ? 5 : Seconds(secondsText, "expect KIND [SECONDS]");
        // TickCount64 counts milliseconds and ignores clock changes; 2.5 seconds adds 2500.
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (true)
        {
            for (var i = expectCursor; i < received.Count; i++)
            {
                if (string.Equals(received[i].Kind, kind, StringComparison.OrdinalIgnoreCase))
                {
                    expectCursor = i + 1;
                    return;
                }
            }

            // Checked after the search, so 'expect KIND 0' still succeeds when the message is
            // already logged.
            var left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                throw new CommandException($"No {kind} within {seconds.ToString(CultureInfo.InvariantCulture)} s");
            }

            // Gives up the gate while sleeping so that Deliver can get in, and holds it again on
            // return. Only the time left is passed, so unrelated messages do not extend the
            // deadline.
            Monitor.Wait(gate, (int)left);
        }
    }

    private void Wait(double seconds)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        // Each arriving message ends Monitor.Wait early, hence the loop: with 'wait 2' and a
        // message after 500 ms, about 1500 ms are left for the next round.
        for (var left = seconds * 1000; left > 0; left = deadline - Environment.TickCount64)
        {
            Monitor.Wait(gate, (int)left);
        }
    }

    private IConsoleConnection Connection(string name) =>
        connections.TryGetValue(name, out var connection)
            ? connection
            : throw new CommandException($"No connection '{name}': hall, room or responder");

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "3" is refused by the int check; IsDefined refuses a
    /// value no member has, which a comma-separated list of names can produce.
    /// </summary>
    private static ApiType Operation(string name) =>
        Enum.TryParse<ApiType>(name, ignoreCase: true, out var type) && Enum.IsDefined(type) && !int.TryParse(name, out _)
            ? type
            : throw new CommandException($"No HTTP operation '{name}'; 'help http' lists them");

    /// <summary>
    /// The upper limit keeps the milliseconds within the int that Monitor.Wait takes: 600 seconds
    /// is 600000. NaN fails the range test.
    /// </summary>
    private static double Seconds(string text, string usage) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 600
            ? s
            : throw new CommandException(usage + " (0 to 600 seconds)");

    /// <summary>
    /// Cuts at the first space or tab and trims both ends. A single word gives an empty tail and
    /// empty text gives two empty strings, which callers test by length.
    /// </summary>
    private static (string Head, string Tail) Split(string text)
    {
        text = text.Trim();
        var space = text.IndexOfAny([' ', '\t']);
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    private static void Fill(object body, string property, string value)
    {
        var info = body.GetType().GetProperty(property);
        // Writes only to a writable string property that is null or empty, so a value the user
        // typed wins. Bodies without the property, or with one of another type, pass through
        // unchanged.
        if (info?.PropertyType == typeof(string) && info.CanWrite && string.IsNullOrEmpty((string?)info.GetValue(body)) && value.Length > 0)
        {
            info.SetValue(body, value);
        }
    }

    private string Mask(string json)
    {
        try
        {
            // The text is parsed and written again even when secrets are shown, which puts an
            // indented reply on one line. Text that is not JSON, and the JSON word null, come back
            // as given.
            var node = JsonNode.Parse(json);
            if (!showSecrets)
            {
                MaskNode(node);
            }

            return node?.ToJsonString(Printed) ?? json;
        }
        catch (JsonException)
        {
            return json;
        }
    }

    private static void MaskNode(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                // The names are copied first because assigning obj[name] changes the object, which
                // would break an enumeration still running over it.
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    // Only string values are replaced; an object or array under a secret name is
                    // searched instead. So {"data":{"token":"abc"}} becomes
                    // {"data":{"token":"***"}}.
                    if (SecretFields.Contains(name, StringComparer.OrdinalIgnoreCase) && obj[name]?.GetValueKind() == JsonValueKind.String)
                    {
                        obj[name] = "***";
                    }
                    else
                    {
                        MaskNode(obj[name]);
                    }
                }
                break;
            case JsonArray array:
                foreach (var item in array) MaskNode(item);
                break;
        }
    }

    /// <summary>
    /// Keeps an error line readable when the reply is a whole page: 500 characters become the first
    /// 200 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
