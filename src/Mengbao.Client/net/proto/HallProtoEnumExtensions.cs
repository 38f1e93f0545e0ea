using HallProto;
using Mengbao.Client.Core;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Net.Proto;

public static class HallProtoEnumExtensions
{
    /// <summary>The bus event of a hall kind: the kind + 200.</summary>
    public static EventDef Event(this ProtoEnum value) => (EventDef)((int)value + EventLayerDef.Hall);

    /// <summary>The opponent announced with a battle room; absent optional fields give "" or 0.</summary>
    public static PlayerInfoData ToPlayerInfoData(this ResJoinRoom res) => new()
    {
        avatar = res.Avatar,
        nickname = res.Nickname,
        rank = res.Rank,
        rankCount = res.RankCount,
        rankTotalCount = res.RankTotalCount,
        userId = res.UserId,
        mengbaoIds = [.. res.MengbaoIds ?? []],
        mengbaoCount = res.MengbaoIds?.Length ?? 0,
    };

    /// <summary>The player who entered a responder race.</summary>
    public static PlayerInfoData ToPlayerInfoData(this NotifyEnterResponder notify) => new()
    {
        avatar = notify.Avatar,
        nickname = notify.Nickname,
        rank = notify.Rank,
        rankCount = notify.RankCount,
        rankTotalCount = notify.RankTotalCount,
        userId = notify.UserId,
    };

    /// <summary>A race-entry body for <paramref name="player"/>, without a responder id.</summary>
    public static NotifyEnterResponder ToNotifyEnterResponder(this PlayerInfoData player) => new()
    {
        Avatar = player.avatar ?? "",
        Nickname = player.nickname ?? "",
        Rank = player.rank,
        RankCount = player.rankCount,
        RankTotalCount = player.rankTotalCount,
        UserId = player.userId,
    };
}
