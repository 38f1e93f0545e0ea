using Mengbao.Client.Core;
using Mengbao.Client.Tests.Connections;
using Mengbao.Client.Tests.Http;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Session;

public class PlayerSpriteTests
{
    private static void PlayerInfo(string? avatar) =>
        EventManager.Instance.Send(EventDef.HttpGetPlayerInfo, new GetPlayerInfoResponse { data = new PlayerInfoData { userNumber = "n7", avatar = avatar } });

    [Fact]
    public void Two_quick_player_replies_start_one_download_and_a_failed_download_does_not_block_the_next()
    {
        using var client = new ClientFixture();
        using var api = new FakeApiServer { ReplyText = "not a picture" };
        var avatar = api.BaseUrl + "/head.png";

        PlayerInfo(avatar);
        PlayerInfo(avatar);
        Assert.True(client.StepUntil(() => !client.Session.IsSpriteDownloading));
        Assert.Single(api.Requests);
        Assert.Null(client.Session.PlayerSprite);

        PlayerInfo(avatar);
        Assert.True(client.StepUntil(() => !client.Session.IsSpriteDownloading));
        Assert.Equal(2, api.Requests.Count);
    }

    [Fact]
    public void Without_an_avatar_nothing_is_downloaded()
    {
        using var client = new ClientFixture();
        PlayerInfo("");
        Assert.False(client.Session.IsSpriteDownloading);
    }
}
