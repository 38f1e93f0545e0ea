using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

public static class HttpEnumExtensions
{
    /// <summary>The success event of an operation: 100 + its value.</summary>
    public static EventDef Event(this ApiType value) => (EventDef)((int)value + EventLayerDef.Http);

    /// <summary>
    /// A wild pet as the opponent's player record: its picture key as the avatar, its name and its level
    /// as the rank. A pet id outside the pet list gives no avatar rather than a failure.
    /// </summary>
    public static PlayerInfoData ToPlayerInfo(this BabyData baby) => new()
    {
        avatar = baby.id >= 1 && baby.id <= DynamicResourceDefs.BabyAssetLeftList.Count
            ? DynamicResourceDefs.BabyAssetLeftList[baby.id - 1]
            : "",
        nickname = baby.name,
        rank = baby.level,
    };

    /// <summary>A ranking entry as a player record.</summary>
    public static PlayerInfoData ToPlayerInfo(this AwardUser user) => new()
    {
        allCount = user.allCount,
        winCount = user.winCount,
        avatar = user.avatar,
        nickname = user.nickname,
        rank = user.rank,
        rankCount = user.rankCount,
        rankTotalCount = user.rankTotalCount,
    };

    /// <summary>A result code by its <see cref="ResponseCode"/> name, or by its number when it has none.</summary>
    internal static string CodeName(int code) =>
        Enum.IsDefined((ResponseCode)code) ? ((ResponseCode)code).ToString() : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
