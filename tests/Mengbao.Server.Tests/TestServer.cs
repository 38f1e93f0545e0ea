/*
 * Starts a real LocalServer for a test and talks to it over HTTP as a game client would.
 * StartAsync turns its optional arguments into server options, starts the server and wraps it with
 * an HttpClient aimed at its address. Requests go through Call, which checks only the HTTP status;
 * Ok builds on it, also requires a success code inside the reply and decodes it into a typed
 * record. The caller owns the instance and must dispose it, which ends both client and server.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mengbao.Protocol.Http;
using Mengbao.Server;
using Mengbao.Server.Http;

namespace Mengbao.Server.Tests;

/// <summary>A local server (in test mode unless asked otherwise) on ephemeral ports, with a JSON client for its API on loopback.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private static readonly HttpRouteTable Routes = HttpRouteTable.Load();

    // As strict as the client's reply decoding: a null where a record promises a value fails.
    private static readonly JsonSerializerOptions ClientJson = new() { RespectNullableAnnotations = true };

    private TestServer(LocalServer server)
    {
        Server = server;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseAddress), Timeout = TimeSpan.FromSeconds(20) };
    }

    public LocalServer Server { get; }
    public HttpClient Http { get; }

    public static async Task<TestServer> StartAsync(string? dataDirectory = null, string? bundleDirectory = null, TimeProvider? clock = null, Room.CaptureRules? captureRules = null, TimeSpan? roomIdleTimeout = null,
        ParentalGateRule parentalGate = ParentalGateRule.Off, Hall.HallTimings? hallTimings = null, Room.BattleRules? battleRules = null, bool testMode = true, System.Net.IPAddress? listen = null)
    {
        var server = new LocalServer(new LocalServerOptions
        {
            ListenAddress = listen ?? System.Net.IPAddress.Loopback,
            HttpPort = 0,
            HallPort = 0,
            RoomPort = 0,
            VoicePort = 0,
            TestMode = testMode,
            DataDirectory = dataDirectory,
            BundleDirectory = bundleDirectory,
            Clock = clock ?? TimeProvider.System,
            ParentalGate = parentalGate,
            CaptureRules = captureRules,
            RoomIdleTimeout = roomIdleTimeout,
            HallTimings = hallTimings,
            BattleRules = battleRules,
        });
        // The start has to come before the wrapper is built, because the constructor reads
        // BaseAddress and the ports above are 0, meaning the system picks them at binding time.
        await server.StartAsync();
        return new TestServer(server);
    }

    /// <summary>Posts <paramref name="body"/> to the operation's path and returns the reply as JSON.</summary>
    public async Task<JsonObject> Call(ApiType type, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Routes.RouteOf(type))
        {
            Content = new StringContent(JsonSerializer.Serialize(body ?? new { }), Encoding.ASCII, "application/json"),
        };
        request.Headers.Add("os", "1");
        request.Headers.Add("version", "3.2");
        if (token is not null)
        {
            request.Headers.Add("token", token);
        }
        using var response = await Http.SendAsync(request);
        // Callers that expect an operation to be refused still get HTTP 200; the outcome is in the
        // reply's "code" field, which Code reads.
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    /// <summary>Posts and decodes the reply into the client's record as the client does, asserting success.</summary>
    public async Task<T> Ok<T>(ApiType type, object? body, string? token) where T : AbstractResponse
    {
        var reply = await Call(type, body, token);
        Assert.True((int)reply["code"]! == 200, $"{type} failed: {reply.ToJsonString()}");
        return reply.Deserialize<T>(ClientJson)!;
    }

    public static int Code(JsonObject reply) => (int)reply["code"]!;

    public async Task<LoginData> LoginVisitor(string deviceId) =>
        (await Ok<LoginResponse>(ApiType.Login, new { type = "visitor", deviceId, openId = (string?)null, accessToken = (string?)null }, null)).data!;

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its pooled connections are closed before the server shuts
        // down.
        Http.Dispose();
        await Server.DisposeAsync();
    }
}
