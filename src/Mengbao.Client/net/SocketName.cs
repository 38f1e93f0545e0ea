namespace Mengbao.Client.Net;

/// <summary>Names the three socket connections of the client.</summary>
public enum SocketName
{
    Hall = 0,
    Room = 1,
    Responder = 2,
}
