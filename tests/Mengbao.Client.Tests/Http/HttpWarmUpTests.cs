/*
 * Checks HttpWarmUp.Send, which reads the API table from the packaged data and posts one version
 * check. Each test builds its own packaged data, so a table can be good, broken or absent. The
 * failure cases assert nothing further: they pass when Send returns without throwing.
 */
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Engine.Platform;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Http;

public class HttpWarmUpTests
{
    [Fact]
    public void It_posts_one_version_check_and_raises_nothing()
    {
        using var server = new FakeApiServer();
        var packaged = new MemoryPackagedData();
        packaged.AddResource(HttpManager.Config, HttpTestContext.ShippedConfig(server.BaseUrl));
        var bus = EventManager.Instance;
        bus.Init();
        var raised = 0;
        // Counts the event that a GetVersion reply would raise in normal use; the warm-up must
        // leave it at zero.
        bus.Register(EventDef.HttpGetVersion, _ => { raised++; return false; }, "");

        HttpWarmUp.Send(AppServices.CreateForTests(packaged));

        // The expected path is worked out from the same table, and AbsolutePath cuts it down to
        // the form the server records.
        var table = JsonSerializer.Deserialize<HttpApi>(HttpTestContext.ShippedConfig(server.BaseUrl))!;
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", new Uri(table.Url(ApiType.GetVersion)).AbsolutePath, "1", HttpHelper.GetVersion()),
            (seen.Method, seen.Path, seen.Headers["os"], seen.Headers["version"]));
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Null means no resource is added at all. The last table parses, but has an ftp address and no
    /// entries.
    /// </summary>
    public static TheoryData<string?> UnusableTables => [null, "{ not json", """{"BaseUrl":"ftp://127.0.0.1/api","ApiList":[]}"""];

    [Theory]
    [MemberData(nameof(UnusableTables))]
    public void A_missing_or_unusable_table_is_ignored(string? table)
    {
        var packaged = new MemoryPackagedData();
        if (table != null) packaged.AddResource(HttpManager.Config, table);

        HttpWarmUp.Send(AppServices.CreateForTests(packaged));
    }

    [Fact]
    public void A_server_that_does_not_answer_is_ignored()
    {
        var packaged = new MemoryPackagedData();
        packaged.AddResource(HttpManager.Config, HttpTestContext.ShippedConfig($"http://127.0.0.1:{FakeApiServer.FreePort()}/api"));

        HttpWarmUp.Send(AppServices.CreateForTests(packaged));
    }
}
