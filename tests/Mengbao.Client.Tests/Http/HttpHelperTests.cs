/*
 * Runs HttpHelper's sprite download against a local fake HTTP server inside a headless engine. The
 * constructor points a context at the server, and each test sets server.Reply before it asks,
 * because the reply is read when the request arrives. Download and DownloadTogether start the asks
 * on the test thread, then step frames until they have ended, and hand back the sprites with the
 * thread each callback ran on. Tests compare those lists with server.Requests, which keeps growing
 * through a test.
 */
using System.Buffers.Binary;
using System.Text;
using Mengbao.Client.Http;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Tests.Http;

public sealed class HttpHelperTests : IDisposable
{
    private readonly FakeApiServer server = new();
    private readonly HttpTestContext context;

    public HttpHelperTests() => context = new HttpTestContext(server.BaseUrl);

    public void Dispose() => server.Dispose();

    /// <summary>The signature and header chunk of a PNG: enough for the headless texture loader.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8-byte signature, then the IHDR chunk: 4 for the length, 4 for the
        // type, 13 for the data and 4 for the checksum. The checksum stays zero.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        // The chunk data starts at 8 + 4 + 4 = 16, with the width first and the height four bytes
        // on, both big-endian as PNG demands.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>Runs <see cref="HttpHelper.GetSprite"/> from the main loop, stepping frames until it ends.</summary>
    private (List<Sprite> Sprites, List<int> Threads) Download(string path) => DownloadTogether(path, 1);

    /// <summary>Starts <paramref name="asks"/> downloads of <paramref name="path"/> in one frame and steps frames until all end.</summary>
    private (List<Sprite> Sprites, List<int> Threads) DownloadTogether(string path, int asks)
    {
        var sprites = new List<Sprite>();
        var threads = new List<int>();
        var previous = SynchronizationContext.Current;
        // Made current before the downloads start, so that awaits which capture the context resume
        // through the host.
        SynchronizationContext.SetSynchronizationContext(context.Host.Host.SyncContext);
        try
        {
            // ToList starts all asks here, before the first frame. Left lazy, the query would
            // start new downloads whenever it was enumerated.
            var routines = Enumerable.Range(0, asks).Select(_ => HttpHelper.GetSprite(server.BaseUrl + path, s =>
            {
                sprites.Add(s);
                threads.Add(Environment.CurrentManagedThreadId);
            })).ToList();
            var deadline = Environment.TickCount64 + 10000;
            while (!routines.TrueForAll(r => r.IsCompleted) && Environment.TickCount64 < deadline)
            {
                context.Host.Step();
                Thread.Sleep(2);
            }

            // An ask still running after the ten seconds fails here, as does one that threw.
            Assert.All(routines, r => Assert.True(r.IsCompletedSuccessfully));
        }
        finally
        {
            // Restored even after a failed assertion, so later code on this thread doesn't post to
            // this host.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        return (sprites, threads);
    }

    [Fact]
    public void A_downloaded_picture_reaches_the_callback_whole_on_the_main_loop()
    {
        server.Reply = (200, PngHeader(48, 32));

        var (sprites, threads) = Download("/head.png");

        var sprite = Assert.Single(sprites);
        Assert.Equal((48f, 32f), (sprite.NaturalSize.X, sprite.NaturalSize.Y));
        // Step runs on the test's thread, so an equal id shows the callback came from the frame
        // loop.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(threads));
        Assert.Equal("GET", server.Requests.Single().Method);
    }

    [Theory]
    [InlineData(200, "not a picture")]
    [InlineData(404, "")]
    public void A_failed_download_never_calls_back(int status, string body)
    {
        server.Reply = (status, Encoding.ASCII.GetBytes(body));

        // Download also asserts that the ask ended without an exception, so a failure shows only
        // as a missing callback.
        Assert.Empty(Download("/head.png").Sprites);
    }

    [Fact]
    public void Asks_for_one_address_share_one_download_and_one_sprite_while_it_is_held()
    {
        server.Reply = (200, PngHeader(16, 16));

        var (together, _) = DownloadTogether("/head.png", 2);
        Assert.Equal(2, together.Count);
        Assert.Same(together[0], together[1]);
        Assert.Single(server.Requests);

        // Held here, so a later ask gets it without a request; another address is fetched.
        Assert.Same(together[0], Assert.Single(Download("/head.png").Sprites));
        // Still one in total, so the second Download added no request.
        Assert.Single(server.Requests);
        Assert.NotSame(together[0], Assert.Single(Download("/other.png").Sprites));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void A_failed_shared_download_is_asked_for_again()
    {
        server.Reply = (404, []);
        Assert.Empty(DownloadTogether("/head.png", 2).Sprites);
        Assert.Single(server.Requests);

        server.Reply = (200, PngHeader(16, 16));
        Assert.Single(Download("/head.png").Sprites);
        // One request for the failed pair and one for the retry: the 404 was not remembered.
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void A_picture_over_eight_megabytes_is_refused()
    {
        // One byte over the limit, with a valid header in front, so that only the size can be the
        // reason for refusal.
        var big = new byte[HttpHelper.MaxImageBytes + 1];
        PngHeader(4, 4).CopyTo(big, 0);
        server.Reply = (200, big);

        Assert.Empty(Download("/big.png").Sprites);
    }

    [Fact]
    public void Device_facts_come_from_the_engine()
    {
        Assert.Equal((1, "3.2", HttpTestContext.DeviceId), (HttpHelper.GetOs(), HttpHelper.GetVersion(), HttpHelper.GetDeviceId()));
    }
}
