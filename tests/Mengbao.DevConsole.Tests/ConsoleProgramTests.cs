/*
 * Runs the built console as a separate process against a server started in this test process, and
 * judges it by its exit code and printed lines. xUnit makes a new instance for each test, so each
 * gets its own server and data folder. InitializeAsync starts the server before the test body,
 * which hands it to ConsoleRun; afterwards DisposeAsync stops it and Dispose removes the folder.
 */
using Mengbao.Server;

namespace Mengbao.DevConsole.Tests;

/// <summary>The console as a developer uses it: a real process, commands on standard input, a real local server.</summary>
public sealed class ConsoleProgramTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Consoles started in one test share this folder and are kept apart by profile name; the GUID
    /// keeps tests apart.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "mengbao-console-" + Guid.NewGuid().ToString("N"));
    private LocalServer server = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick free ports, so ConsoleRun takes the addresses from the
        // running server.
        server = new LocalServer(new LocalServerOptions { HttpPort = 0, HallPort = 0, TestMode = true });
        await server.StartAsync();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        // The folder exists only once ConsoleRun.Start has made it, and deleting a missing one
        // would throw.
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void Logs_in_calls_the_api_and_joins_the_hall_with_every_reply_decoded_and_the_token_masked()
    {
        using var console = ConsoleRun.Start(server, "first", home);
        console.Send("login visitor", "http GetPlayerInfo", "http BuyProp {\"propId\": 1, \"count\": 2}",
            "connect hall", "send hall ReqJoin {}", "expect ResJoin", "quit");

        Assert.Equal(0, console.Finish());
        var output = console.Output;
        Assert.Contains("<- http Login code 200 SUCCESS (fits LoginResponse)", output);
        Assert.Contains("\"token\":\"***\"", output);
        Assert.Contains("<- http GetPlayerInfo code 200 SUCCESS (fits GetPlayerInfoResponse)", output);
        Assert.Contains("-> http BuyProp 8 POST " + server.BaseAddress, output);
        Assert.Contains("{\"propId\":1,\"count\":2}", output);
        Assert.Contains("-> hall ReqJoin 10002 (event HallReqJoin 10202) {\"Token\":\"***\"}", output);
        Assert.Contains("<- hall ResJoin 20003 (event HallResJoin 20203)", output);
        // The lookahead rejects a token value that does not begin with three asterisks, in any
        // letter case: "Token":"abc" would match and fail the test, "token":"***" does not.
        Assert.DoesNotMatch("(?i)\"(token|accessToken)\":\"(?!\\*\\*\\*)", output);
    }

    [Fact]
    public void A_push_reaches_one_console_when_another_joins_the_hall()
    {
        using var first = ConsoleRun.Start(server, "first", home);
        first.Send("login visitor", "connect hall", "send hall ReqJoin {}", "expect ResJoin");
        // The first console must be in the hall before the second starts, or there would be nobody
        // to receive the push.
        first.WaitFor("<- hall ResJoin");

        using var second = ConsoleRun.Start(server, "second", home);
        second.Send("login visitor", "connect hall", "send hall ReqJoin {}", "expect ResJoin", "quit");
        Assert.Equal(0, second.Finish());

        first.Send("expect NotifyFriendOnline 10", "quit");
        Assert.Equal(0, first.Finish());
        Assert.Contains("<- hall NotifyFriendOnline 30002 (event HallNotifyFriendOnline 30202)", first.Output);
    }

    [Fact]
    public void A_script_with_a_failing_command_exits_with_one()
    {
        using var console = ConsoleRun.Start(server, "first", home);
        console.Send("login visitor", "http GetBabyCourseList [\"duck\"]", "help");

        // One failure decides the exit code, yet the help text must still appear, so the commands
        // after it have to run.
        Assert.Equal(1, console.Finish());
        Assert.Contains("error: GetBabyCourseList:", console.Output);
        Assert.Contains("commands:", console.Output);
    }
}
