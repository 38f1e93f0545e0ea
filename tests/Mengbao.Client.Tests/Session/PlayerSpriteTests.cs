/*
 * Checks how the session store downloads and caches the player's head picture. A player reply is
 * raised on the bus inside a frame, the client is stepped until IsSpriteDownloading is false, and
 * the number and paths of the fake API server's requests show what was fetched. PlayerSprite holds
 * the outcome, or null when the download gave no picture.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Tests.Connections;
using Mengbao.Client.Tests.Http;
using Mengbao.Client.Tests.Resources;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Session;

public class PlayerSpriteTests
{
    /// <summary>Raises the player reply inside a frame, as the HTTP client does.</summary>
    private static void PlayerInfo(ClientFixture client, string? avatar)
    {
        // The post only queues the event; the Step below runs it, so the handler has finished its
        // first part when this method returns.
        client.Host.Host.SyncContext.Post(_ =>
            EventManager.Instance.Send(EventDef.HttpGetPlayerInfo, new GetPlayerInfoResponse { data = new PlayerInfoData { userNumber = "n7", avatar = avatar } }), null);
        client.Host.Step();
    }

    /// <summary>
    /// True once no download is running, false if stepping gives up first. It is also true at once
    /// when none was started, so the callers check the request count too.
    /// </summary>
    private static bool Settled(ClientFixture client) => client.StepUntil(() => !client.Session.IsSpriteDownloading);

    [Fact]
    public void Two_quick_player_replies_start_one_download_and_a_failed_download_does_not_block_the_next()
    {
        using var client = new ClientFixture();
        using var api = new FakeApiServer { ReplyText = "not a picture" };
        var avatar = api.BaseUrl + "/head.png";

        PlayerInfo(client, avatar);
        // Arrives while the first download is still running and must join it instead of sending a
        // second request.
        PlayerInfo(client, avatar);
        Assert.True(Settled(client));
        Assert.Single(api.Requests);
        Assert.Null(client.Session.PlayerSprite);

        PlayerInfo(client, avatar);
        Assert.True(Settled(client));
        // The failed address is tried again: one request from the first pair of replies and one
        // from this reply.
        Assert.Equal(2, api.Requests.Count);
    }

    [Fact]
    public void A_cached_head_is_kept_for_its_address_and_fetched_again_only_when_forced()
    {
        using var client = new ClientFixture();
        using var api = new FakeApiServer { Reply = (200, TestBundles.Png(8, 8)) };
        var avatar = api.BaseUrl + "/head.png";
        PlayerInfo(client, avatar);
        Assert.True(Settled(client));
        var first = client.Session.PlayerSprite;
        Assert.NotNull(first);

        PlayerInfo(client, avatar);
        Assert.True(Settled(client));
        Assert.Single(api.Requests);

        // The argument forces a new download although the address is unchanged, giving a second
        // request and a new sprite object.
        client.Session.CachePlayerSprite(true);
        Assert.True(Settled(client));
        Assert.Equal(2, api.Requests.Count);
        Assert.NotSame(first, client.Session.PlayerSprite);
    }

    [Fact]
    public void A_head_changed_while_the_old_one_downloads_is_fetched_when_that_download_ends()
    {
        using var client = new ClientFixture();
        using var api = new FakeApiServer { Reply = (200, TestBundles.Png(8, 8)) };

        PlayerInfo(client, api.BaseUrl + "/old.png");
        PlayerInfo(client, api.BaseUrl + "/new.png");
        // Waiting for the flag alone could stop between the two downloads, so the count of 2 is
        // required as well.
        Assert.True(client.StepUntil(() => api.Requests.Count == 2 && !client.Session.IsSpriteDownloading));

        Assert.Equal(["/api/old.png", "/api/new.png"], api.Requests.Select(r => r.Path));
        Assert.EndsWith("/new.png", client.Session.PlayerSprite?.Name);
    }

    [Fact]
    public void Without_an_avatar_nothing_is_downloaded()
    {
        using var client = new ClientFixture();
        PlayerInfo(client, "");
        Assert.False(client.Session.IsSpriteDownloading);
    }
}
