/*
 * Pairs each message kind with its one filled body and keeps no state; ServerTime is left unset
 * here because HallSession.Send stamps it on sending, and a new kind must set both Proto and the
 * body field that belongs to it.
 */
using HallProto;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>Builds the hall's reply and push envelopes: the kind in "proto", its body in the matching field.</summary>
internal static class HallMessages
{
    /// <summary>
    /// The code is a plain int, so callers cast their ResponseCode first.
    /// </summary>
    public static ResMessage Error(int code, string message) =>
        new() { Proto = (int)ProtoEnum.ResError, ResError = new ResError { Code = code, Message = message } };

    public static ResMessage Joined(long time) =>
        new() { Proto = (int)ProtoEnum.ResJoin, ResJoin = new ResJoin { Time = time } };

    /// <summary>
    /// Echoes the id and time of the client's own request, not the server clock; the hall passes 0
    /// for both when the request had no body.
    /// </summary>
    public static ResMessage HeartBeat(int id, long time) =>
        new() { Proto = (int)ProtoEnum.ResHeartBeat, ResHeartBeat = new ResHeartBeat { Id = id, Time = time } };

    public static ResMessage MatchCancelled(long time) =>
        new() { Proto = (int)ProtoEnum.ResCancelMatchUser, ResCancelMatchUser = new ResCancelMatchUser { Time = time } };

    /// <summary>
    /// One instance goes to all online friends at once, so it must hold nothing meant for a single
    /// recipient.
    /// </summary>
    public static ResMessage FriendOnline(Account friend, string avatar) => new()
    {
        Proto = (int)ProtoEnum.NotifyFriendOnline,
        NotifyFriendOnline = new NotifyFriendOnline { UserId = friend.Id, Nickname = friend.Nickname, Avatar = avatar },
    };

    public static ResMessage FriendOffline(Account friend, string avatar) => new()
    {
        Proto = (int)ProtoEnum.NotifyFriendOffline,
        NotifyFriendOffline = new NotifyFriendOffline { UserId = friend.Id, Nickname = friend.Nickname, Avatar = avatar },
    };

    public static ResMessage Message(string text) =>
        new() { Proto = (int)ProtoEnum.NotifyMessage, NotifyMessage = new NotifyMessage { Message = text } };

    /// <summary>
    /// Carries the rank before and after the change; the hall pushes it only when LeveledUp is set.
    /// </summary>
    public static ResMessage UserRank(RankChange change) => new()
    {
        Proto = (int)ProtoEnum.NotifyUserRank,
        NotifyUserRank = new NotifyUserRank { Rank = change.Rank, RankCount = change.RankCount, OldRank = change.OldRank, OldRankCount = change.OldRankCount },
    };

    /// <summary>
    /// The account is the other side of the battle, not the recipient, and the reason arrives with
    /// the nickname already formatted in.
    /// </summary>
    public static ResMessage CancelFriendFight(Account other, string avatar, string reason) => new()
    {
        Proto = (int)ProtoEnum.NotifyCancelFriendFight,
        NotifyCancelFriendFight = new NotifyCancelFriendFight { UserId = other.Id, Nickname = other.Nickname, Avatar = avatar, Reason = reason },
    };
}
