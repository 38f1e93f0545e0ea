namespace Mengbao.Protocol.Http;

/// <summary>A friend's presence; the wire value <c>online</c> is one greater.</summary>
public enum FriendStatus
{
    Offline = 0,
    Online = 1,
    InGame = 2,
}
