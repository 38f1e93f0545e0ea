/*
 * Checks how a BabyData record converts to the player record shown for an opponent.
 */
using Mengbao.Client.Http;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Http;

public class PlayerInfoConversionTests
{
    /// <summary>
    /// 1 and 6 have pictures; their outer neighbours 0 and 7 give an empty path, not an exception.
    /// </summary>
    [Theory]
    [InlineData(1, "image/actors/duck-right")]
    [InlineData(6, "image/actors/turtle-right")]
    [InlineData(0, "")]
    [InlineData(7, "")]
    public void A_wild_pet_becomes_an_opponent_with_its_picture_name_and_level(int id, string avatar)
    {
        var player = new BabyData { id = id, name = "小乌龟", level = 4 }.ToPlayerInfo();

        Assert.Equal((avatar, "小乌龟", 4), (player.avatar, player.nickname, player.rank));
        Assert.Equal((0, 0, 0, 0), (player.allCount, player.winCount, player.rankCount, player.rankTotalCount));
    }
}
