/*
 * Drives the console's parsing inside the test process, with no server and no child process.
 * Session builds a ConsoleSession that prints to a StringWriter, and the theory feeds it one bad
 * line and then a good one. The two facts skip the session and call the protocol builders
 * directly, one for refused JSON and one for the exact bytes of an accepted request.
 */
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Http;

namespace Mengbao.DevConsole.Tests;

/// <summary>Whatever a developer types, the console says what is wrong and goes on.</summary>
public sealed class MalformedCommandTests
{
    /// <summary>
    /// Each row gets a new session, so its failure count starts from nothing. The second value need
    /// only be part of the error line, not all of it.
    /// </summary>
    [Theory]
    [InlineData("frobnicate", "Unknown command 'frobnicate'")]
    [InlineData("http", "No HTTP operation ''")]
    [InlineData("http 3", "No HTTP operation '3'")]
    [InlineData("http BuyProp {\"propId\": 1", "Not JSON")]
    [InlineData("http BuyProp [1, 2, 3]", "BuyProp takes 2 argument(s): propId: int, count: int")]
    [InlineData("http BuyProp {\"colour\": 1}", "BuyProp has no argument 'colour'")]
    [InlineData("http BuyProp \"five\"", "Arguments are a JSON array or object")]
    [InlineData("http Login [\"martian\"]", "Login:")]
    [InlineData("send hall ReqJoin {}", "The hall is not connected")]
    [InlineData("send lobby ReqJoin", "No connection 'lobby'")]
    [InlineData("send hall", "send CONNECTION KIND [JSON]")]
    [InlineData("connect room", "No room announced yet")]
    [InlineData("connect hall 127.0.0.1 99999", "the port is a number from 1 to 65535")]
    [InlineData("close responder", "The responder is not connected")]
    [InlineData("help room ReqFly", "The room has no request 'ReqFly'")]
    [InlineData("heartbeat sometimes", "heartbeat on | off | show | hide")]
    [InlineData("expect", "expect KIND [SECONDS]")]
    [InlineData("wait forever", "wait SECONDS (0 to 600 seconds)")]
    [InlineData("login wizard", "login visitor | login token TOKEN")]
    public void Is_reported_and_counted(string line, string message)
    {
        var (session, output) = Session();

        // True is expected even for a bad line: an error is printed and counted, but does not end
        // the session.
        Assert.True(session.Execute(line));
        Assert.True(session.Execute("help"));

        // Read after both commands, so it also shows that the good one added no failure.
        Assert.Equal(1, session.Failures);
        var lines = output.ToString().Split('\n');
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(message, lines[0]);
        // The help heading has to be the second line, so an error may take up one line only.
        // TrimEnd drops the carriage return that remains after splitting Windows line ends.
        Assert.Equal("commands:", lines[1].TrimEnd());
    }

    [Fact]
    public void A_socket_request_body_that_does_not_fit_its_kind_is_refused_before_anything_is_sent()
    {
        var protocol = new HallProtocol();

        // Swapping two letters of Token gives an unknown name, which must be refused rather than
        // ignored; the message has to quote it so the typo can be found.
        var unknownField = Assert.Throws<CommandException>(() => protocol.Build(HallProto.ProtoEnum.ReqJoin, "{\"Tokne\": \"x\"}", _ => { }));
        var wrongType = Assert.Throws<CommandException>(() => protocol.Build(HallProto.ProtoEnum.ReqCaptureMengbao, "{\"CourseId\": \"three\"}", _ => { }));

        Assert.Contains("Tokne", unknownField.Message);
        Assert.Contains("ReqCaptureMengbao", wrongType.Message);
    }

    [Fact]
    public void A_request_built_from_json_is_the_one_the_client_factory_builds()
    {
        var protocol = new RoomProtocol();

        // The JSON key is Answer while the message member below is answer, so the builder has to
        // bridge the difference in case.
        var request = protocol.Build(RoomProto.ProtoEnum.ReqAnswer, "{\"answers\": [{\"QuestionId\": 7, \"Answer\": 2}], \"Propids\": [3]}", _ => { });
        var expected = new Client.Net.Proto.RoomProtoFactory().GetRequest(RoomProto.ProtoEnum.ReqAnswer,
            new List<RoomProto.Answer> { new() { QuestionId = 7, answer = 2 } }, new[] { 3 });

        // Comparing the serialized form covers the nested answers and the prop list without
        // needing equality on the message types.
        Assert.Equal(Bytes(expected), Bytes(request));
    }

    private static byte[] Bytes(RoomProto.ReqMessage message)
    {
        using var stream = new MemoryStream();
        ProtoBuf.Serializer.Serialize(stream, message);
        return stream.ToArray();
    }

    private static (ConsoleSession Session, StringWriter Output) Session()
    {
        var config = Config.Parse("""
            {"Type":0,"ServerList":[{"Type":0,"Host":"127.0.0.1","HallPort":9,"RoomPort":9}],
             "BundleConfig":{"IsLocal":true,"AssetBundleUrl":""},"BuildConfig":{"BundleVersion":"1.0.0","IOSBuildNumber":"1"}}
            """, "test");
        // The operation names and argument lists in the expected messages, such as BuyProp with
        // propId and count, depend on this table; a change there can break rows above.
        var api = JsonSerializer.Deserialize<HttpApi>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "HttpConfig.json")))!;
        var output = new StringWriter();
        // The caller gets the same writer the session prints to, so it can read the output after
        // each command.
        return (new ConsoleSession(config, api, output, heartbeats: false), output);
    }
}
