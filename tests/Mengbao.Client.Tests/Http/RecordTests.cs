/*
 * Checks the reply records and the two factories without a server or an engine. ResponseFactory
 * turns an operation and JSON text into a typed record, which the tests cast to the expected type;
 * RequestFactory turns an operation and positional arguments into a JSON body.
 */
using Mengbao.Client.Http;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Http;

public class RecordTests
{
    [Theory]
    [InlineData(1, FriendStatus.Offline)]
    [InlineData(2, FriendStatus.Online)]
    [InlineData(3, FriendStatus.InGame)]
    public void Friend_status_is_one_less_than_the_wire_value(int online, FriendStatus status)
    {
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal.
        var reply = (GetFriendListResponse)new ResponseFactory().Create(ApiType.GetFriendList, $$"""{"code":200,"message":"","data":[{"userId":1,"online":{{online}}}]}""")!;

        Assert.Equal(status, Assert.Single(reply.data).Status);
    }

    [Fact]
    public void Missing_keys_keep_their_zero_values()
    {
        var reply = (GetPlayerInfoResponse)new ResponseFactory().Create(ApiType.GetPlayerInfo, """{"code":200,"message":"ok","data":{}}""")!;

        Assert.Equal((0, null, null, false), (reply.data!.userId, reply.data.nickname, reply.data.grade, reply.data.apple));
        // The list is empty and not null, so callers can loop over it without a check.
        Assert.Empty(reply.data.mengbaoIds);
        // Create leaves ApiType unset, so whoever hands the record on has to fill it in.
        Assert.Equal(default, reply.ApiType);
    }

    [Fact]
    public void No_record_for_a_value_outside_the_operations()
    {
        // The JSON is a valid reply, so the null result comes from the operation alone.
        Assert.Null(new ResponseFactory().Create((ApiType)29, """{"code":200,"message":""}"""));
    }

    [Fact]
    public void Request_bodies_follow_the_argument_positions()
    {
        var factory = new RequestFactory();

        // Arguments carry no names: the first becomes propId and the second count, so their order
        // is part of the contract.
        Assert.Equal("""{"propId":3,"count":2}""", factory.Create(ApiType.BuyProp, [3, 2]));
        Assert.Equal("""{"position":1,"rank":4}""", factory.Create(ApiType.GetStory, [1, 4]));
        Assert.Equal("""{"mengbaoId":5}""", factory.Create(ApiType.GetBabyCourseList, [5]));
        Assert.Equal("{}", factory.Create(ApiType.Award, []));
        // Printable ASCII stays as it is; a control character takes JSON's escape.
        Assert.Equal("""{"nickname":"a<b\n"}""", factory.Create(ApiType.UpdateNickname, ["a<b\n"]));
    }

    [Fact]
    public void Ranking_entries_become_player_records()
    {
        var player = new AwardUser { nickname = "n", avatar = "a", rank = 2, rankCount = 3, rankTotalCount = 5, allCount = 9, winCount = 4 }.ToPlayerInfo();

        Assert.Equal(("n", "a", 2, 3, 5, 9, 4), (player.nickname, player.avatar, player.rank, player.rankCount, player.rankTotalCount, player.allCount, player.winCount));
        // The ranking entry is given no user id here, and the player record keeps zero.
        Assert.Equal(0, player.userId);
    }
}
